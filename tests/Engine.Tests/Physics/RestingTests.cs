/*
 * Checks that colliders left alone come to rest, that contacts carry on correctly meanwhile, and
 * that a change of place or size wakes them. The tests call Settle to bring a scene to rest, read
 * RestingCount, then move something and compare the Journal. The last test flies a ball through
 * many resting props and expects the same events from the broad phase as from testing all pairs.
 */
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Physics;

/// <summary>Colliders that keep still rest with their shapes kept, and wake the moment anything moves them.</summary>
public class RestingTests : PhysicsTest
{
    private PhysicsWorld Physics => World.Module<PhysicsWorld>();

    private void Settle()
    {
        // The two steps beyond the threshold leave a margin, so the count of resting colliders is
        // steady when a test reads it.
        for (int i = 0; i < PhysicsWorld.RestAfterSteps + 2; i++) PhysicsStep();
    }

    [Fact]
    public void RestingTriggersThatTouchKeepReportingStayWithoutBeingMovedAndEndWhenOneMovesAway()
    {
        var a = Box("A", Vector3.Zero, Vector3.One, trigger: true);
        // The boxes overlap by half a unit, so they rest while touching.
        Box("B", new Vector3(0.5f, 0, 0), Vector3.One, trigger: true);
        Probe(a);
        Settle();
        Assert.Equal(2, Physics.RestingCount);
        Journal.Clear();

        PhysicsStep();
        PhysicsStep();
        // Only A has a probe, so each step gives one entry although both boxes take part.
        Assert.Equal(["A:Stay(B)", "A:Stay(B)"], Journal);

        Journal.Clear();
        a.Transform.Position = new Vector3(-5, 0, 0);
        PhysicsStep();
        Assert.Equal(["A:Exit(B)"], Journal);
        // B stays at rest: the partner's leaving ends the contact but does not wake it.
        Assert.Equal(1, Physics.RestingCount);
    }

    [Fact]
    public void RestingSolidsInContactStaySilentUntilOneMovesAwayThenPart()
    {
        // The crate's underside is at 0.4 and the ground's top at 0.5, so they overlap by 0.1 from
        // the start.
        var crate = Box("Crate", new Vector3(0, 0.9f, 0), Vector3.One);
        Box("Ground", new Vector3(0, 0, 0), new Vector3(20, 1, 20));
        Probe(crate);
        PhysicsStep();
        Assert.Equal(["Crate:Hit(Ground)"], Journal);
        Settle();
        Assert.Equal(1, Physics.ContactCount);
        // A solid contact is logged when it begins and ends, not in between; ContactCount shows
        // that it is still held.
        Assert.Equal(["Crate:Hit(Ground)"], Journal);

        crate.Transform.Position += new Vector3(0, 5, 0);
        PhysicsStep();
        Assert.Equal(["Crate:Hit(Ground)", "Crate:Apart(Ground)"], Journal);
        Assert.Equal(0, Physics.ContactCount);
    }

    public enum Move { OwnPosition, ParentPosition, ParentRotation, Reparent, SizeProperty }

    [Theory]
    [InlineData(Move.OwnPosition)]
    [InlineData(Move.ParentPosition)]
    [InlineData(Move.ParentRotation)]
    [InlineData(Move.Reparent)]
    [InlineData(Move.SizeProperty)]
    public void WhateverMovesARestingColliderWakesItAndItsNewPlaceCounts(Move move)
    {
        var holder = new GameObject(World, "Holder");
        var other = new GameObject(World, "Other");
        other.Transform.Position = new Vector3(0, 0, 10);
        // Gate starts at z = 4, clear of Post at 10, and each move must bring it there. Holder and
        // Other have no colliders, so two are at rest.
        var gate = Box("Gate", new Vector3(0, 0, 4), Vector3.One, trigger: true);
        gate.Transform.SetParent(holder.Transform, true);
        var post = Box("Post", new Vector3(0, 0, 10), Vector3.One);
        Probe(post);
        Settle();
        Assert.Equal(2, Physics.RestingCount);
        Assert.Empty(Journal);

        switch (move)
        {
            case Move.OwnPosition: gate.Transform.Position = new Vector3(0, 0, 10); break;
            // Gate keeps its offset of 4 from the holder, so 6 + 4 puts it at 10.
            case Move.ParentPosition: holder.Transform.Position = new Vector3(0, 0, 6); break;
            // Half a turn about y changes the offset from 4 to -4, so the holder must stand at 14
            // to bring Gate to 10.
            case Move.ParentRotation: holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); holder.Transform.Position = new Vector3(0, 0, 14); break;
            case Move.Reparent: gate.Transform.SetParent(other.Transform, false); gate.Transform.LocalPosition = Vector3.Zero; break;
            // Gate stays at 4 but now reaches 6.5 each way, to 10.5, and so overlaps Post, which
            // begins at 9.5.
            case Move.SizeProperty: gate.GetComponent<BoxCollider>()!.Size = new Vector3(1, 1, 13); break;
        }
        PhysicsStep();

        // Post is solid, yet it hears a trigger event because Gate is a trigger.
        Assert.Equal(["Post:Enter(Gate)"], Journal);
        Assert.True(RayFinds(new Vector3(0, 5, 10), "Gate") || move == Move.SizeProperty);
    }

    private static bool RayFinds(Vector3 from, string name)
    {
        // The full name is needed because the Physics property of this class hides the static
        // class of that name.
        foreach (var hit in Glidepath.Engine.Physics.RaycastAll(from, -Vector3.UnitY, 10f))
            if (hit.Collider.Name == name) return true;
        return false;
    }

    [Fact]
    public void AMoverMeetsRestingCollidersOnlyWhereItGoesAndTheBroadPhaseAgreesWithAllPairs()
    {
        // A fixed seed keeps the props the same from run to run.
        var random = new Random(5);
        for (int i = 0; i < 200; i++)
            Box("Prop" + i, new Vector3(random.Next(-200, 200), 0, random.Next(-5, 70)), new Vector3(2, 2, 2), trigger: i % 3 == 0);
        Box("Ground", new Vector3(0, -1.5f, 0), new Vector3(500, 1, 500));
        var mover = Ball("Mover", new Vector3(-200, 0, 0), 1.5f, trigger: true);
        Probe(mover);
        Settle();
        // 200 props, the ground and the mover.
        Assert.Equal(202, Physics.RestingCount); // the mover too, until it moves

        var broad = Fly(mover);
        Physics.AllPairs = true;
        // Back to the start and settled again, so that the second flight begins from the same
        // resting scene as the first. Fly clears the events that this return causes.
        mover.Transform.Position = new Vector3(-200, 0, 0);
        Settle();
        var all = Fly(mover);
        Assert.NotEmpty(broad);
        Assert.Equal(all, broad);
    }

    private List<string> Fly(GameObject mover)
    {
        Journal.Clear();
        for (int step = 0; step < 200; step++)
        {
            // 200 steps take the ball from x = -200 to 200 and from z = 0 to 60, across the area
            // where the props lie.
            mover.Transform.Position += new Vector3(2f, 0, 0.3f);
            PhysicsStep();
        }
        // Leaves out the entries repeated at each step and keeps where contacts begin and end, in
        // order.
        var seen = Journal.Where(e => !e.Contains("Stay")).ToList();
        Journal.Clear();
        return seen;
    }
}
