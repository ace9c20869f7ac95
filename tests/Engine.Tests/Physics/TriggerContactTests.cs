/*
 * Checks which trigger and collision callbacks colliders get in a stepped 3D world, in what order,
 * and when a contact has to begin or end. A test places boxes and balls, puts a probe on those
 * whose callbacks it wants to hear, then alternates moves with steps. The probes write entries
 * such as gate:Enter(ball) into one shared Journal, so its order is the order of delivery, and a
 * test clears it between phases to see only new entries. An object without a probe still makes
 * contacts but writes nothing.
 */
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Physics;

public class TriggerContactTests : PhysicsTest
{
    [Fact]
    public void ColliderMovedThroughATriggerStepByStepGetsEnterStaysAndExitOnBothSides()
    {
        var gate = Box("gate", Vector3.Zero, Vector3.One, trigger: true);
        var ball = Ball("ball", new Vector3(0, 0, -3), 0.25f);
        Probe(gate);
        Probe(ball);
        var steps = new List<string>();
        // The step comes before the move, so pass i sees the ball at z = -3 + 0.5 * i. Gate and
        // ball together reach 0.5 + 0.25 = 0.75, so pass 5 at z = -0.5 enters and pass 8 at z = 1
        // exits.
        for (int i = 0; i < 10; i++)
        {
            PhysicsStep();
            steps.Add(string.Join(" ", Journal));
            Journal.Clear();
            ball.Transform.Position += new Vector3(0, 0, 0.5f);
        }
        // Overlapping at z = -0.5, 0 and 0.5.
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

    [Theory]
    [InlineData(0.02f)]  // one step
    [InlineData(0.3f)]   // a slow frame: the whole path falls into its first step
    public void FastColliderMeetsAThinTriggerItJumpedAcrossInOneStep(float frame)
    {
        var gate = Box("gate", Vector3.Zero, new Vector3(4, 4, 0.5f), trigger: true);
        var ball = Ball("ball", new Vector3(0, 0, -5), 0.1f);
        Probe(gate);
        Probe(ball);
        // Lets the world see the ball at z = -5 first, which gives the jump below a path to start
        // from.
        PhysicsStep();

        // Neither end of the jump touches the gate, which spans z = -0.25 to 0.25, so only a test
        // along the path can find the contact. Enter and Exit then both arrive within one
        // World.Step.
        ball.Transform.Position = new Vector3(0, 0, 5);
        World.Step(frame);
        Assert.Equal(["gate:Enter(ball)", "ball:Enter(gate)", "gate:Exit(ball)", "ball:Exit(gate)"], Journal);

        Journal.Clear();
        ball.Transform.Position = new Vector3(0, 0, 9); // on beyond the gate: no contact
        PhysicsStep();
        Assert.Empty(Journal);
    }

    /// <summary>
    /// The contact lasts exactly one step, so no Stay is expected. At -10 degrees the ball's centre
    /// is about 2.37 from the plane of the box's top face, inside its radius of 2.4; after the
    /// first move, at -10.6 degrees, it is about 2.403 away. With so small a gap, a sweep that
    /// covers more than the box really passed through would report a second Enter.
    /// </summary>
    [Fact]
    public void ABoxThatTurnsAsItLeavesABallIsNotReportedEnteringAgain()
    {
        // A long flat box climbing and pitching up, like an airplane lifting its nose, slides off a ball above its tail.
        var box = Box("box", Vector3.Zero, new Vector3(10.6f, 1.6f, 8.6f), trigger: true);
        box.GetComponent<BoxCollider>()!.center = new Vector3(0, -0.2f, 0.2f);
        Ball("ball", new Vector3(0, 2.4f, -3.5f), 2.4f);
        Probe(box);
        float pitch = -10f;
        box.Transform.Rotation = Euler.ToQuaternion(new Vector3(pitch, 0, 0));
        for (int i = 0; i < 30; i++)
        {
            PhysicsStep();
            pitch -= 0.6f;
            // The rotation is set before the position because Forward follows it: the box moves
            // along its new heading, not the old one.
            box.Transform.Rotation = Euler.ToQuaternion(new Vector3(pitch, 0, 0));
            box.Transform.Position += box.Transform.Forward * 0.28f;
        }
        Assert.Equal(["box:Enter(ball)", "box:Exit(ball)"], Journal);
    }

    /// <summary>
    /// The box of the test above, climbing 14 a second and pitching up 30 degrees a second from -10, moved once a
    /// frame; at 15 frames a second only the first of the three or four steps of a frame sees the new pose.
    /// Stays are left out.
    /// </summary>
    private List<string> TurnPastABall(float fps, Vector3 ball, bool ballFirst)
    {
        // Creation order is a parameter so that a test can show the result does not depend on
        // which of the two colliders came first.
        if (ballFirst) Ball("ball", ball, 2.4f);
        var box = Box("box", Vector3.Zero, new Vector3(10.6f, 1.6f, 8.6f), trigger: true);
        box.GetComponent<BoxCollider>()!.center = new Vector3(0, -0.2f, 0.2f);
        if (!ballFirst) Ball("ball", ball, 2.4f);
        Probe(box);
        float pitch = -10f, dt = 1f / fps;
        box.Transform.Rotation = Euler.ToQuaternion(new Vector3(pitch, 0, 0));
        // Covers 0.6 seconds at each rate, 9 frames at 15 a second and 36 at 60, so the box always
        // turns 18 degrees in all and travels 8.4 units.
        for (int i = 0; i < (int)(0.6f * fps); i++)
        {
            World.Step(dt);
            pitch -= 30f * dt;
            box.Transform.Rotation = Euler.ToQuaternion(new Vector3(pitch, 0, 0));
            box.Transform.Position += box.Transform.Forward * (14f * dt);
        }
        // The number of stays depends on how many steps fall into a frame, so leaving them out
        // makes one expected list fit all frame rates.
        return Journal.Where(e => !e.Contains("Stay")).ToList();
    }

    /// <summary>
    /// The ball's top is at y = -0.6 and the box's underside starts near y = -1, so they overlap
    /// from the first step, and the climb then parts them.
    /// </summary>
    [Theory]
    [InlineData(15f)]
    [InlineData(30f)]
    [InlineData(60f)]
    public void ABallUnderATurningBoxIsEnteredOnceAtEveryFrameRate(float fps)
    {
        // The nose lifts off the ball; the next move must not be taken for a second meeting, however many steps
        // without a move came in between.
        Assert.Equal(["box:Enter(ball)", "box:Exit(ball)"], TurnPastABall(fps, new Vector3(0, -3f, -0.5f), ballFirst: true));
    }

    [Theory]
    [InlineData(15f, false)]
    [InlineData(15f, true)]
    [InlineData(30f, false)]
    [InlineData(60f, false)]
    public void ABoxTurningPastABallItNeverTouchesReportsNothingWhicheverCameFirst(float fps, bool ballFirst)
    {
        // Every pose stays more than 0.03 clear of the ball; the hull of two turned poses would not.
        Assert.Empty(TurnPastABall(fps, new Vector3(0, 3f, -0.5f), ballFirst));
    }

    /// <summary>
    /// The ways a collider can drop out of the world without moving away. Only the first two can be
    /// undone, so the test ends early for DestroyObject.
    /// </summary>
    public enum Leave { DeactivateObject, DisableCollider, DestroyObject }

    [Theory]
    [InlineData(Leave.DeactivateObject)]
    [InlineData(Leave.DisableCollider)]
    [InlineData(Leave.DestroyObject)]
    public void ColliderLeavingTheWorldEndsItsContactWithoutExitAndComesBackWithAFreshEnter(Leave how)
    {
        var coin = Box("coin", Vector3.Zero, Vector3.One, trigger: true);
        var ball = Ball("ball", Vector3.Zero, 0.5f);
        Probe(coin);
        PhysicsStep();
        Assert.Equal(["coin:Enter(ball)"], Journal);
        Journal.Clear();

        switch (how)
        {
            case Leave.DeactivateObject: ball.SetActive(false); break;
            case Leave.DisableCollider: ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            case Leave.DestroyObject: EngineObject.Destroy(ball); break;
        }
        // Two steps, so that an Exit delivered one step late would be caught as well.
        PhysicsStep();
        PhysicsStep();
        Assert.Empty(Journal);
        Assert.Equal(0, World.Module<PhysicsWorld>().ContactCount);
        if (how == Leave.DestroyObject) return;

        // Both switches are turned on whichever one was used; the other is already on, so setting
        // it again changes nothing.
        ball.SetActive(true);
        ball.GetComponent<SphereCollider>()!.Enabled = true;
        PhysicsStep();
        Assert.Equal(["coin:Enter(ball)"], Journal);
    }

    /// <summary>
    /// One trigger in the pair is enough to make it a trigger contact; only two solid colliders get
    /// Hit and Apart. Solid pairs also hear nothing while they stay together, hence the empty
    /// string expected from the second step.
    /// </summary>
    [Theory]
    [InlineData(true, true, "a:Enter(b) b:Enter(a)", "a:Exit(b) b:Exit(a)")]
    [InlineData(true, false, "a:Enter(b) b:Enter(a)", "a:Exit(b) b:Exit(a)")]
    [InlineData(false, true, "a:Enter(b) b:Enter(a)", "a:Exit(b) b:Exit(a)")]
    [InlineData(false, false, "a:Hit(b) b:Hit(a)", "a:Apart(b) b:Apart(a)")]
    public void PairKindDecidesBetweenTriggerAndCollisionContacts(bool aTrigger, bool bTrigger, string begin, string end)
    {
        // The box's top is at y = 0.5 and the ball's bottom at 0.9 - 0.5 = 0.4, an overlap of 0.1.
        var a = Box("a", Vector3.Zero, Vector3.One, aTrigger);
        var b = Ball("b", new Vector3(0, 0.9f, 0), 0.5f, bTrigger);
        Probe(a);
        Probe(b);
        PhysicsStep();
        Assert.Equal(begin, string.Join(" ", Journal));
        Journal.Clear();

        PhysicsStep();
        Assert.Equal(aTrigger || bTrigger ? "a:Stay(b) b:Stay(a)" : "", string.Join(" ", Journal));
        Journal.Clear();

        b.Transform.Position = new Vector3(0, 3, 0);
        PhysicsStep();
        Assert.Equal(end, string.Join(" ", Journal));
    }

    /// <summary>
    /// The floor's top is at y = 0 and the ball's bottom at 0.4 - 0.5 = -0.1. The ball therefore
    /// hears of the point at y = 0 on the floor, and the floor of the point at y = -0.1 on the
    /// ball, with opposite normals.
    /// </summary>
    [Fact]
    public void CollisionCarriesThePointOnTheOtherColliderAndANormalTowardTheReceiver()
    {
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = Ball("ball", new Vector3(1, 0.4f, 2), 0.5f);
        var floorProbe = Probe(floor);
        var ballProbe = Probe(ball);
        PhysicsStep();

        AssertNear(new Vector3(0, 1, 0), ballProbe.LastNormal);
        AssertNear(new Vector3(1, 0, 2), ballProbe.LastPoint);
        AssertNear(new Vector3(0, -1, 0), floorProbe.LastNormal);
        AssertNear(new Vector3(1, -0.1f, 2), floorProbe.LastPoint);
    }

    [Fact]
    public void HandlersMaySwitchObjectsOffAndAddCollidersWhileContactsAreDelivered()
    {
        var ball = Ball("ball", Vector3.Zero, 0.5f);
        // The two boxes leave a gap of 0.2 between them, so they never touch each other, yet each
        // overlaps the ball.
        var first = Box("first", new Vector3(-0.6f, 0, 0), Vector3.One, trigger: true);
        var second = Box("second", new Vector3(0.6f, 0, 0), Vector3.One, trigger: true);
        Probe(second);
        var firstProbe = Probe(first);
        firstProbe.OnEnter = other =>
        {
            // Cleared first so that it runs once: the spawned box enters this trigger on the next
            // step and would otherwise be switched off and spawn another.
            firstProbe.OnEnter = null;
            other.GameObject.SetActive(false);               // the ball is gone for everyone after this call
            Box("spawned", Vector3.Zero, Vector3.One, trigger: true).AddComponent<ContactProbe>().Log = Journal;
        };
        PhysicsStep();
        Assert.Equal(["first:Enter(ball)"], Journal);

        Journal.Clear();
        PhysicsStep(); // the new collider takes part from the next step on
        // Sorted, because the order among the pairs is not part of what is checked here.
        Assert.Equal(["first:Enter(spawned)", "second:Enter(spawned)", "spawned:Enter(first)", "spawned:Enter(second)"], Journal.Order());
    }

    /// <summary>
    /// Differs from the test above, where a later contact with the lost ball is dropped: here both
    /// callbacks belong to one contact, and the second is still owed after the first side has gone.
    /// </summary>
    [Fact]
    public void BothSidesHearOfAContactEvenWhenTheFirstSwitchesItselfOffInAnswer()
    {
        // Two airplanes that break each other: whichever hears first swaps itself for its wreck.
        var first = Box("first", Vector3.Zero, Vector3.One, trigger: true);
        var second = Box("second", new Vector3(0.6f, 0, 0), Vector3.One, trigger: true);
        var firstProbe = Probe(first);
        var secondProbe = Probe(second);
        firstProbe.OnEnter = _ => first.SetActive(false);
        secondProbe.OnEnter = _ => second.SetActive(false);
        PhysicsStep();
        Assert.Equal(["first:Enter(second)", "second:Enter(first)"], Journal.Order());
    }

    /// <summary>
    /// Three overlapping triggers, two on the body and one on its child, would give several Enters
    /// if the shared hierarchy were not taken into account.
    /// </summary>
    [Fact]
    public void CollidersOfOneObjectAndItsChildrenNeverTouchEachOther()
    {
        var body = Box("body", Vector3.Zero, Vector3.One, trigger: true);
        var wing = Box("wing", Vector3.Zero, new Vector3(3, 0.1f, 1), trigger: true);
        wing.Transform.SetParent(body.Transform, true);
        body.AddComponent<SphereCollider>().isTrigger = true;
        Probe(body);
        Probe(wing);
        PhysicsStep();
        Assert.Empty(Journal);
    }

    /// <summary>
    /// Compares by distance, so rounding below 0.001 in the contact calculation does not fail a
    /// test.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
