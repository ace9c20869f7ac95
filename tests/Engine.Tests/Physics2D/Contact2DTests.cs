/*
 * Checks the callbacks, normals and contact points that 2D colliders get as they meet, stay
 * together and part. Box and Circle build objects in a world owned by the test, Probe attaches a
 * Probe2D that writes into the shared journal, and Step advances the world by 0.02 seconds. A test
 * changes transforms or colliders between steps and compares the journal, which keeps the order of
 * delivery. xUnit makes a new instance of the class for each test, so no world or journal carries
 * over.
 */
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Physics2D;

/// <summary>Writes every 2D contact it hears of as "self:Kind(other)".</summary>
public sealed class Probe2D : Behaviour, ITriggerHandler2D, ICollisionHandler2D
{
    /// <summary>
    /// Starts as a private list; Contact2DTests.Probe replaces it with the shared journal, so
    /// entries from several probes fall into one sequence.
    /// </summary>
    public List<string> Log = new();
    /// <summary>
    /// Written only when a solid contact begins, so they keep the values of the latest hit through
    /// later steps and after the exit.
    /// </summary>
    public Vector2 LastNormal, LastPoint;

    public void OnTriggerEnter2D(Collider2D other) => Log.Add($"{Name}:Enter({other.Name})");
    public void OnTriggerStay2D(Collider2D other) => Log.Add($"{Name}:Stay({other.Name})");
    public void OnTriggerExit2D(Collider2D other) => Log.Add($"{Name}:Exit({other.Name})");

    public void OnCollisionEnter2D(Collision2D c)
    {
        Log.Add($"{Name}:Hit({c.Collider.Name})");
        LastNormal = c.Normal;
        LastPoint = c.Point;
    }

    public void OnCollisionExit2D(Collision2D c) => Log.Add($"{Name}:Apart({c.Collider.Name})");
}

public class Contact2DTests : IDisposable
{
    private readonly World _world = new(seed: 1) { RethrowExceptions = true };
    private readonly List<string> _journal = new();

    public void Dispose() => _world.Dispose();

    private void Step() => _world.Step(0.02f);

    /// <summary>
    /// The turn is in degrees, counter-clockwise about Z, and is converted to radians for the
    /// quaternion: 45 becomes about 0.785.
    /// </summary>
    private GameObject Box(string name, Vector2 at, Vector2 size, bool trigger = false, float turn = 0)
    {
        var go = new GameObject(_world, name);
        go.Transform.Position = new Vector3(at, 0);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    private GameObject Circle(string name, Vector2 at, float radius, bool trigger = false)
    {
        var go = new GameObject(_world, name);
        go.Transform.Position = new Vector3(at, 0);
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = radius;
        circle.isTrigger = trigger;
        return go;
    }

    private Probe2D Probe(GameObject go)
    {
        var probe = go.AddComponent<Probe2D>();
        probe.Log = _journal;
        return probe;
    }

    [Fact]
    public void ACircleMovedThroughATriggerGetsEnterStaysAndExitOnBothSides()
    {
        var gate = Box("gate", Vector2.Zero, Vector2.One, trigger: true);
        var ball = Circle("ball", new Vector2(-3, 0), 0.25f);
        Probe(gate);
        Probe(ball);
        var steps = new List<string>();
        // Pass i sees the ball at x = -3 + 0.5 * i. Contact needs a distance of at most 0.5 + 0.25
        // = 0.75, so it starts in pass 5 and has ended by pass 8, at x = 1.
        for (int i = 0; i < 10; i++)
        {
            Step();
            steps.Add(string.Join(" ", _journal));
            _journal.Clear();
            ball.Transform.Position += new Vector3(0.5f, 0, 0);
        }
        // Overlapping at x = -0.5, 0 and 0.5 (touching edges count).
        Assert.Equal(
        [
            "", "", "", "", "",
            "gate:Enter(ball) ball:Enter(gate)",
            "gate:Stay(ball) ball:Stay(gate)",
            "gate:Stay(ball) ball:Stay(gate)",
            "gate:Exit(ball) ball:Exit(gate)",
            "",
        ], steps);
    }

    [Fact]
    public void SolidPairsCollideOnceWithTheNormalTowardTheReceiverAndComeApart()
    {
        var wall = Box("wall", Vector2.Zero, new Vector2(1, 4));
        var ball = Circle("ball", new Vector2(0.9f, 0), 0.5f);
        var wallProbe = Probe(wall);
        var ballProbe = Probe(ball);
        Step();
        // A second step with nothing moved shows that a lasting solid contact is not reported
        // again.
        Step();
        Assert.Equal(["wall:Hit(ball)", "ball:Hit(wall)"], _journal);
        // The normal points at whoever receives it: the ball is to the right of the wall and gets
        // +X, the wall gets -X.
        Assert.Equal(Vector2.UnitX, ballProbe.LastNormal);
        Assert.Equal(-Vector2.UnitX, wallProbe.LastNormal);
        Assert.Equal(0.5f, ballProbe.LastPoint.X, 1e-5f); // the wall's face nearest the ball

        _journal.Clear();
        ball.Transform.Position = new Vector3(3, 0, 0);
        Step();
        Assert.Equal(["wall:Apart(ball)", "ball:Apart(wall)"], _journal);
    }

    /// <summary>
    /// The centres are 1.9 apart on both axes. Unturned, the half sizes add up to 2, an overlap of
    /// 0.1. Turned by 45 degrees, the boxes reach 1.414 + 1 = 2.414 along the diagonal while the
    /// centres are 2.687 apart. Upright bounds around the turned box would still overlap, so the
    /// case fails if only those are compared.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]    // side by side, overlapping by 0.1
    [InlineData(45f, false)]  // the turned box's corner points away: a gap along the diagonal
    public void BoxesAreTestedInTheirOwnOrientation(float turn, bool touching)
    {
        Box("a", Vector2.Zero, new Vector2(2, 2));
        var b = Box("b", new Vector2(1.9f, 1.9f), new Vector2(2, 2), turn: turn);
        Probe(b);
        Step();
        Assert.Equal(touching ? ["b:Hit(a)"] : [], _journal);
    }

    [Fact]
    public void ScaleAndOffsetShapeTheColliderAndZIsIgnored()
    {
        var gate = Box("gate", Vector2.Zero, Vector2.One, trigger: true);
        // The scale stretches the gate to x = -2 to 2. Without it the gate would end at 0.5 and
        // miss the ball at 1.8.
        gate.Transform.LocalScale = new Vector3(4, 1, 1);
        var ball = Circle("ball", new Vector2(1.8f, 0), 0.1f);
        ball.Transform.Position += new Vector3(0, 0, 50);
        Probe(ball);
        Step();
        Assert.Equal(["ball:Enter(gate)"], _journal);

        _journal.Clear();
        // Only the collider moves, not the transform. The ball's lowest point is now 1 - 0.1 =
        // 0.9, above the gate's top at 0.5.
        ball.GetComponent<CircleCollider2D>()!.offset = new Vector2(0, 1); // now above the gate
        Step();
        Assert.Equal(["ball:Exit(gate)"], _journal);
        Assert.True(gate.GetComponent<BoxCollider2D>()!.OverlapPoint(new Vector2(-1.9f, 0.4f)));
    }

    [Fact]
    public void ASwitchedOffColliderEndsItsContactsWithoutAnExitAndOneObjectNeverTouchesItself()
    {
        var gate = Box("gate", Vector2.Zero, Vector2.One, trigger: true);
        var ball = Circle("ball", Vector2.Zero, 0.25f);
        var part = Circle("part", Vector2.Zero, 0.25f);
        part.Transform.SetParent(ball.Transform, true);
        Probe(gate);
        Step();
        Assert.Equal(["gate:Enter(ball)", "gate:Enter(part)"], _journal);

        _journal.Clear();
        // Switching off the parent takes the child along, so both contacts end and the count falls
        // to zero.
        ball.SetActive(false);
        Step();
        Assert.Empty(_journal);
        Assert.Equal(0, _world.Module<Physics2DWorld>().ContactCount);

        ball.SetActive(true);
        Step();
        Assert.Equal(["gate:Enter(ball)", "gate:Enter(part)"], _journal);
    }
}
