/*
 * Checks that a CharacterMover walks on ground, passes triggers, slides along walls and falls off
 * edges. Animal sets up a mover with a Walker that calls SimpleMove in each Update, and Run steps
 * the world by frames of 1/60 s. The expected places are speed times time, cut short where a wall
 * stands in the way.
 */
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Physics;

public class CharacterMoverTests : PhysicsTest
{
    private const float Frame = 1f / 60f;

    /// <summary>Walks with <see cref="CharacterMover.SimpleMove"/> every frame, as a scenery animal does.</summary>
    public sealed class Walker : Behaviour
    {
        public Vector3 Velocity;
        protected override void Update() => GetComponent<CharacterMover>()!.SimpleMove(Velocity);
    }

    /// <summary>
    /// The height of 2 around a centre 1 above the origin puts the capsule's bottom at the object's
    /// position, so feet is where it stands.
    /// </summary>
    private CharacterMover Animal(Vector3 feet, Vector3 velocity)
    {
        var go = new GameObject(World, "animal");
        go.Transform.Position = feet;
        var mover = go.AddComponent<CharacterMover>();
        mover.radius = 0.5f;
        mover.height = 2f;
        mover.center = new Vector3(0, 1, 0);
        go.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0); // its own collider must not stop it
        go.AddComponent<Walker>().Velocity = velocity;
        return mover;
    }

    private void Run(float seconds)
    {
        // Rounding comes before the cast because the division may land just under a whole number,
        // and truncating would then lose a frame.
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++) World.Step(Frame);
    }

    [Fact]
    public void WalksAlongTheGroundThroughTriggersAndStaysOnIt()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 40));
        // The coin fills z from 1.5 to 2.5, right across the path to z = 4, so a mover blocked by
        // triggers would stop short.
        Box("coin", new Vector3(0, 1, 2), Vector3.One, trigger: true);
        var animal = Animal(Vector3.Zero, new Vector3(0, 5, 2)); // the vertical part is ignored
        Run(2f);

        var p = animal.Transform.Position;
        Assert.Equal(4f, p.Z, 1);
        Assert.InRange(p.Y, -0.01f, 0.01f);
        Assert.Equal(0f, p.X, 3);
        Assert.True(animal.IsGrounded);
    }

    [Fact]
    public void StopsAtAWallAndSlidesAlongIt()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Box("wall", new Vector3(0, 2, 3), new Vector3(40, 4, 1)); // face at z = 2.5
        var straight = Animal(new Vector3(-5, 0, 0), new Vector3(0, 0, 2));
        var slanted = Animal(new Vector3(5, 0, 0), new Vector3(1, 0, 2));
        Run(3f);

        // The wall's face at 2.5 less the radius of 0.5 leaves the centre at 2.
        Assert.Equal(2f, straight.Transform.Position.Z, 2);
        Assert.Equal(-5f, straight.Transform.Position.X, 2);
        Assert.Equal(2f, slanted.Transform.Position.Z, 2);
        // Three seconds at 1 a second sideways lead from x = 5 to 8.
        Assert.Equal(8f, slanted.Transform.Position.X, 1); // kept its sideways speed along the wall
        Assert.True(straight.IsGrounded && slanted.IsGrounded);
    }

    [Fact]
    public void FallsWithGatheringSpeedAfterWalkingOffAnEdge()
    {
        Box("ledge", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4)); // ends at z = 2
        var animal = Animal(Vector3.Zero, new Vector3(0, 0, 2));
        // One second at 2 a second brings the centre just to the ledge's end, where it still
        // counts as grounded.
        Run(1f);
        Assert.True(animal.IsGrounded);

        Run(1.5f);
        Assert.False(animal.IsGrounded);
        float y1 = animal.Transform.Position.Y;
        Run(0.5f);
        float y2 = animal.Transform.Position.Y;
        Assert.True(y1 < -1f, $"fell to {y1}");
        // The bound is about 3.68, an average of 7.4 a second. A fall from rest covers only about
        // 1.2 in half a second, so the speed must have built up before.
        Assert.True(y1 - y2 > 0.5f * 9.81f * 0.5f * 1.5f, "falls faster the longer it falls");
        Assert.Equal(6f, animal.Transform.Position.Z, 1); // kept walking while falling
    }
}
