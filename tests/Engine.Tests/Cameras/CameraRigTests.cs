/*
 * Steps a private world at 60 frames a second and compares the real camera, which carries a
 * CameraBrain, with the virtual cameras it chooses from. RealCamera and Virtual build the two
 * sides; the brain takes its pose from the winning virtual camera during Frame, so a change shows
 * only after the next step. The tests cover noise, the choice by priority, seeds and damping.
 */
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Cameras;

public sealed class CameraRigTests : IDisposable
{
    private readonly World _world = new(seed: 3) { RethrowExceptions = true };

    public void Dispose() => _world.Dispose();

    private void Frame() => _world.Step(1f / 60f);

    /// <summary>
    /// The field of view and size are odd values, so that a lens reset to some default would show
    /// in the noise test.
    /// </summary>
    private (CameraBrain Brain, Camera Lens) RealCamera()
    {
        var go = new GameObject(_world, "Main Camera");
        var lens = go.AddComponent<Camera>();
        lens.fieldOfView = 70.26f;
        lens.orthographicSize = 3.5f;
        return (go.AddComponent<CameraBrain>(), lens);
    }

    private VirtualCamera Virtual(string name, int priority, Transform? target = null, Vector3 offset = default)
    {
        var go = new GameObject(_world, name);
        var vcam = go.AddComponent<VirtualCamera>();
        vcam.priority = priority;
        vcam.follow = target;
        vcam.lookAt = target;
        vcam.followOffset = offset;
        return vcam;
    }

    /// <summary>Moves its object in the very last late update, after which the rig must still follow it.</summary>
    [ExecutionOrder(20000)]
    private sealed class LateMover : Behaviour
    {
        public Vector3 step;
        /// <summary>
        /// Movement this late is the hard case: a rig that read the target earlier in the frame
        /// would lag one step behind.
        /// </summary>
        protected override void LateUpdate() => Transform.Position += step;
    }

    [Fact]
    public void Noise_moves_the_camera_only_while_its_gains_are_up_and_never_touches_the_lens()
    {
        var (brain, lens) = RealCamera();
        var target = new GameObject(_world, "Airplane");
        target.Transform.Rotation = Euler.ToQuaternion(0, 90, 0);
        target.AddComponent<LateMover>().step = new Vector3(0, -0.1f, 1f);
        var vcam = Virtual("Follow", 10, target.Transform, new Vector3(0, 3, -8));
        var noise = vcam.GameObject.AddComponent<CameraNoise>();
        noise.AmplitudeGain = 0f;
        noise.FrequencyGain = 0f;

        for (int i = 0; i < 5; i++)
        {
            Frame();
            // Exact equality is meant: with both gains at 0 the noise must add nothing at all, not
            // merely little.
            Assert.Equal(vcam.RigPosition, brain.Transform.Position);
            Assert.Equal(vcam.RigRotation, brain.Transform.Rotation);
        }
        // Turned with the target: the offset's -Z lies along the target's -X in the world.
        var expected = target.Transform.Position + new Vector3(-8, 3, 0);
        Assert.True(Vector3.Distance(expected, brain.Transform.Position) < 1e-4f, $"{brain.Transform.Position} vs {expected}");

        noise.AmplitudeGain = 0.85f;
        noise.FrequencyGain = 8.5f;
        float largest = 0f;
        for (int i = 0; i < 30; i++)
        {
            Frame();
            largest = MathF.Max(largest, Vector3.Distance(vcam.RigPosition, brain.Transform.Position));
        }
        // The lower bound proves that the camera shook; the upper one, 0.85 x 0.25 = 0.2125,
        // limits the shake in proportion to the amplitude gain.
        Assert.InRange(largest, 0.01f, 0.85f * 0.25f);

        noise.AmplitudeGain = 0f;
        noise.FrequencyGain = 0f;
        Frame();
        Assert.Equal(vcam.RigPosition, brain.Transform.Position);
        Assert.Equal(vcam.RigRotation, brain.Transform.Rotation);
        Assert.Equal(70.26f, lens.fieldOfView);
        Assert.Equal(3.5f, lens.orthographicSize);
    }

    [Fact]
    public void Highest_priority_wins_and_a_tie_goes_to_the_camera_enabled_last()
    {
        var (brain, _) = RealCamera();
        var low = Virtual("Low", 5);
        var high = Virtual("High", 20);
        var twin = Virtual("Twin", 20);
        low.Transform.Position = new Vector3(1, 0, 0);
        high.Transform.Position = new Vector3(2, 0, 0);
        twin.Transform.Position = new Vector3(3, 0, 0);

        // The steps build on each other. Switching High on again makes it the latest of the two at
        // priority 20, so it beats Twin. With High inactive and Twin lowered to 1, Low wins with
        // 5; once Low is off, Twin is the one left.
        var steps = new (Action Change, VirtualCamera Expected)[]
        {
            (() => { }, twin),
            (() => high.Enabled = false, twin),
            (() => high.Enabled = true, high),
            (() => high.GameObject.SetActive(false), twin),
            (() => twin.priority = 1, low),
            (() => low.Enabled = false, twin),
        };
        foreach (var (change, expected) in steps)
        {
            change();
            Frame();
            Assert.Same(expected, brain.ActiveVirtualCamera);
            Assert.Equal(expected.Transform.Position, brain.Transform.Position);
        }
    }

    [Fact]
    public void Equal_seeds_shake_alike_and_other_seeds_differ()
    {
        // No real camera is needed here, because the noise is read straight from its components.
        var a = Virtual("A", 1);
        var b = Virtual("B", 1);
        var c = Virtual("C", 1);
        var noises = new[] { a, b, c }.Select(v => v.GameObject.AddComponent<CameraNoise>()).ToArray();
        noises[2].seed = 1;
        for (int i = 0; i < 10; i++) Frame();

        var offsets = noises.Select(n =>
        {
            n.Evaluate(out var offset, out var turn);
            return (offset, turn);
        }).ToArray();
        Assert.Equal(offsets[0], offsets[1]);
        Assert.NotEqual(offsets[0].offset, offsets[2].offset);
        // Ten frames of 1/60 s move the phase by about 0.1667 at the default frequency gain.
        Assert.Equal(10 / 60f, noises[0].Phase, 4);
    }

    [Fact]
    public void Damped_camera_lands_on_its_first_frame_and_then_trails_a_moving_target()
    {
        var (brain, _) = RealCamera();
        var target = new GameObject(_world, "Target");
        var vcam = Virtual("Follow", 10, target.Transform, new Vector3(0, 0, -5));
        vcam.lookAt = null;
        vcam.positionDamping = 0.5f;
        Frame();
        // There is no earlier pose to trail from, so the first frame takes the offset position
        // exactly, despite the damping.
        Assert.Equal(new Vector3(0, 0, -5), brain.Transform.Position);

        target.Transform.Position = new Vector3(0, 0, 10);
        Frame();
        float z = brain.Transform.Position.Z;
        // The camera's goal jumps from -5 to 10 - 5 = 5. One frame must cover at least 0.1 of that
        // but less than half.
        Assert.InRange(z, -4.9f, 0f);
        // Five seconds are ten times the damping of 0.5, enough to settle to within the three
        // decimals checked.
        for (int i = 0; i < 300; i++) Frame();
        Assert.Equal(5f, brain.Transform.Position.Z, 3);
    }
}
