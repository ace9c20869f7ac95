/*
 * Plays a stored best flight of level 1 beside a live one and measures the managed bytes the
 * thread allocates over 300 frames. The made-up track goes to GhostStore before the scene loads, a
 * MenuTapper starts the run, and 120 unmeasured frames follow as warm-up. The same thread must
 * step the world and read the counter, because the count is kept per thread.
 */
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Glidepath.Play;
using Orvel;
using Xunit.Abstractions;

namespace Glidepath.Game.Tests.Keep;

/// <summary>A flight beside its ghost, recorded as it goes, allocates nothing once under way.</summary>
[Collection(AllocationCollection.Name)]
public class GhostAllocationTests(ITestOutputHelper output) : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void AFlightWithItsGhostAllocatesNothingAfterWarmUp()
    {
        // A best flight of level 1 down the middle, longer than the frames measured.
        var best = new GhostTrack();
        // Samples lie 4 units apart along Z, so the last one, at i = 399, stands at Z = 1596.
        for (int i = 0; i < 400; i++) best.Add(new Vector3(MathF.Sin(i * 0.05f) * 3f, 20f, 4f * i), Quaternion.CreateFromYawPitchRoll(0.1f * MathF.Cos(i * 0.05f), 0f, 0f));
        best.Score = new GhostScore(500, 5, 100, 40f);
        Assert.True(GhostStore.Offer(1, best));

        var world = _f.World;
        world.Scenes.SetBuildList(GameContent.BuildList(ContentLibrary.Current));
        world.Scenes.LoadSceneNow(1);
        var tapper = new MenuTapper();
        for (int i = 0; i < 60 && !tapper.Done; i++)
        {
            tapper.BeforeFrame(world);
            world.Step(HeadlessHostOptions.DefaultFrameTime);
        }
        Assert.True(tapper.Done, "the start button was never pressed");
        var ghost = world.FindObjectOfType<GhostSystem>()!.Ghost;
        Assert.NotNull(ghost);
        for (int i = 0; i < 120; i++) world.Step(HeadlessHostOptions.DefaultFrameTime);

        // Read before the counter starts, so that this line stays outside the measurement.
        var before = ghost!.Transform.Position;
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // The settings' switch flipped mid-flight is part of what is measured.
            if (i == 100) SettingsStore.Current.ghost = false;
            if (i == 150) SettingsStore.Current.ghost = true;
            world.Step(HeadlessHostOptions.DefaultFrameTime);
        }
        // Taken before the message and the asserts below, whose own allocations would otherwise be
        // counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        output.WriteLine($"300 frames of flight beside the ghost allocated {allocated} bytes");
        Assert.Equal(AirplaneState.Flying, Bootstrap.RunData!.airplaneState);
        Assert.True(ghost.ActiveSelf);
        Assert.True(ghost.Transform.Position.Z > before.Z + 100f, "the ghost did not fly on");
        Assert.True(world.FindObjectOfType<GhostRecorderSystem>()!.Track.Count > 60, "the flight was not recorded");
        Assert.Equal(0, allocated);
    }
}
