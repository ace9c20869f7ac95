using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Physics;

/// <summary>The 3D and the 2D worlds deliver a contact on one rule, whatever its handlers do in answer.</summary>
public class ContactDeliveryTests : IDisposable
{
    public enum Kind { Space, Plane }

    /// <summary>What the first handler on the first object does when it hears of the contact.</summary>
    public enum Answer { Nothing, SwitchesItsObjectOff, SwitchesItsColliderOff, SwitchesTheOtherOff, SwitchesTheOthersColliderOff }

    private readonly World _world = new(seed: 1) { RethrowExceptions = true };
    private readonly List<string> _journal = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Hears trigger contacts of both kinds, as "name:Enter(other)".</summary>
    private sealed class Listener : Behaviour, ITriggerHandler, ITriggerHandler2D
    {
        public string Label = "";
        public List<string> Journal = null!;
        public Action? Answer;

        public void OnTriggerEnter(Collider other) => Heard(other.Name);
        public void OnTriggerEnter2D(Collider2D other) => Heard(other.Name);

        private void Heard(string other)
        {
            Journal.Add($"{Label}:Enter({other})");
            Answer?.Invoke();
        }
    }

    private GameObject Gate(Kind kind, string name, float x)
    {
        var go = new GameObject(_world, name);
        go.Transform.Position = new Vector3(x, 0, 0);
        if (kind == Kind.Space) go.AddComponent<BoxCollider>().isTrigger = true;
        else go.AddComponent<BoxCollider2D>().isTrigger = true;
        return go;
    }

    private Listener Listen(GameObject go, string label)
    {
        var listener = go.AddComponent<Listener>();
        listener.Label = label;
        listener.Journal = _journal;
        return listener;
    }

    private static void SwitchOff(GameObject go, bool colliderOnly)
    {
        if (!colliderOnly) go.SetActive(false);
        else if (go.GetComponent<Collider>() is { } c) c.Enabled = false;
        else go.GetComponent<Collider2D>()!.Enabled = false;
    }

    // The first object made is the first to hear; each object has two listeners, heard in the order they were added.
    [Theory]
    [InlineData(Kind.Space, Answer.Nothing, "a1 a2 b1 b2")]
    [InlineData(Kind.Plane, Answer.Nothing, "a1 a2 b1 b2")]
    // The contact happened: the other side hears of it, but the side that left hears nothing more.
    [InlineData(Kind.Space, Answer.SwitchesItsObjectOff, "a1 b1 b2")]
    [InlineData(Kind.Plane, Answer.SwitchesItsObjectOff, "a1 b1 b2")]
    [InlineData(Kind.Space, Answer.SwitchesItsColliderOff, "a1 b1 b2")]
    [InlineData(Kind.Plane, Answer.SwitchesItsColliderOff, "a1 b1 b2")]
    // A side switched off before its turn hears nothing, and does not silence the rest of the side that answered.
    [InlineData(Kind.Space, Answer.SwitchesTheOtherOff, "a1 a2")]
    [InlineData(Kind.Plane, Answer.SwitchesTheOtherOff, "a1 a2")]
    [InlineData(Kind.Space, Answer.SwitchesTheOthersColliderOff, "a1 a2")]
    [InlineData(Kind.Plane, Answer.SwitchesTheOthersColliderOff, "a1 a2")]
    public void ASideHearsWhileItTakesPartWhateverTheOtherSideDoesInAnswer(Kind kind, Answer answer, string heard)
    {
        var a = Gate(kind, "a", 0f);
        var b = Gate(kind, "b", 0.6f);
        var first = Listen(a, "a1");
        Listen(a, "a2");
        Listen(b, "b1");
        Listen(b, "b2");
        first.Answer = answer switch
        {
            Answer.SwitchesItsObjectOff => () => SwitchOff(a, colliderOnly: false),
            Answer.SwitchesItsColliderOff => () => SwitchOff(a, colliderOnly: true),
            Answer.SwitchesTheOtherOff => () => SwitchOff(b, colliderOnly: false),
            Answer.SwitchesTheOthersColliderOff => () => SwitchOff(b, colliderOnly: true),
            _ => null,
        };

        _world.Step(0.02f);

        string other(string label) => label[0] == 'a' ? "b" : "a";
        Assert.Equal(heard.Split(' ').Select(l => $"{l}:Enter({other(l)})"), _journal);
    }
}
