/*
 * Checks that the 3D and 2D collision listeners pass physics contacts on as events carrying the
 * other object's transform. Each case builds two overlapping objects, steps the world so the
 * contact begins, moves one away and steps again so it ends. Every event handler writes its name
 * and the other object's name to one shared list, which is compared as a whole at the end.
 */
using System.Numerics;
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Game.Tests.Utilities;

public class CollisionListenerTests : IDisposable
{
    private readonly World _world = new(seed: 1) { RethrowExceptions = true };
    private readonly List<string> _heard = new();

    public void Dispose() => _world.Dispose();

    private void Step() => _world.Step(0.02f);

    /// <summary>
    /// The 3D and 2D colliders have separate base types, so both casts are tried and the one that
    /// matches sets the trigger flag.
    /// </summary>
    private GameObject Solid<T>(string name, float x, bool trigger = false) where T : Component, new()
    {
        var go = new GameObject(_world, name);
        go.Transform.Position = new Vector3(x, 0, 0);
        var c = go.AddComponent<T>();
        if (c is Collider c3) c3.isTrigger = trigger;
        if (c is Collider2D c2) c2.isTrigger = trigger;
        return go;
    }

    /// <summary>The listener on "self" with every event noted; "other" starts overlapping it.</summary>
    private GameObject Pair(bool flat, bool trigger)
    {
        if (flat)
        {
            // The listener's own collider is left solid; a trigger on the other object alone is
            // enough to turn the collision events into trigger events.
            var listener2D = Solid<CircleCollider2D>("self", 0).AddComponent<CollisionListener2D>();
            listener2D.CollisionEnterEvent2D += t => _heard.Add($"CollisionEnter2D({t.Name})");
            listener2D.CollisionExitEvent2D += t => _heard.Add($"CollisionExit2D({t.Name})");
            listener2D.TriggerEnterEvent2D += t => _heard.Add($"TriggerEnter2D({t.Name})");
            // The noted text repeats the event's own spelling, and the expected strings in the
            // theory data must match it.
            listener2D.TriggetExitEvent2D += t => _heard.Add($"TriggetExit2D({t.Name})");
            return Solid<BoxCollider2D>("other", 0.5f, trigger);
        }
        var listener = Solid<BoxCollider>("self", 0).AddComponent<CollisionListener>();
        listener.CollisionEnterEvent += t => _heard.Add($"CollisionEnter({t.Name})");
        listener.CollisionExitEvent += t => _heard.Add($"CollisionExit({t.Name})");
        listener.TriggerEnterEvent += t => _heard.Add($"TriggerEnter({t.Name})");
        listener.TriggetExitEvent += t => _heard.Add($"TriggetExit({t.Name})");
        return Solid<BoxCollider>("other", 0.5f, trigger);
    }

    [Theory]
    [InlineData(false, false, "CollisionEnter(other)", "CollisionExit(other)")]
    [InlineData(false, true, "TriggerEnter(other)", "TriggetExit(other)")]
    [InlineData(true, false, "CollisionEnter2D(other)", "CollisionExit2D(other)")]
    [InlineData(true, true, "TriggerEnter2D(other)", "TriggetExit2D(other)")]
    public void TheListenersRaiseEnterAndExitWithTheOtherTransform(bool flat, bool trigger, string enter, string exit)
    {
        var other = Pair(flat, trigger);
        Step();
        // Moving from x 0.5 to x 5 parts the two, but the exit is raised only when the next step
        // looks at the contacts.
        other.Transform.Position = new Vector3(5, 0, 0);
        Step();
        // Comparing the whole list also proves that no event fired twice and that the other kinds
        // stayed silent.
        Assert.Equal([enter, exit], _heard);
    }
}
