/*
 * Measures the bytes the game's thread allocates while music plays, and demands zero. QuietAudio
 * stands in for the device and only counts, so it adds nothing to the measure. Both tests make the
 * clips and run warm-up frames first, because loading a loop may allocate; only then do they read
 * the counter, step the frames and read it again.
 */
using Glidepath.Engine;
using Glidepath.Game.Tests.Desktop;
using Orvel;
using Xunit.Abstractions;

namespace Glidepath.Game.Tests.Sound;

/// <summary>The music's frames allocate nothing: playing, crossfading, dipping and pausing.</summary>
[Collection(AllocationCollection.Name)]
public class MusicAllocationTests(ITestOutputHelper output)
{
    /// <summary>An output that can be heard but keeps nothing, so only the game's own allocations are counted.</summary>
    private sealed class QuietAudio : IAudioOutput
    {
        public int Loaded;
        public int Loops;

        public bool IsReady => true;
        /// <summary>
        /// Returns the count before raising it, so ids run 0, 1, 2.
        /// </summary>
        public int Load(SoundClip clip) => Loaded++;
        public void Play(int sound, float volume, float pitch) { }

        public void Loop(int sound, float volume, float pitch)
        {
            // Calls at zero volume are left out, so the count shows music that is really heard.
            if (volume > 0f) Loops++;
        }

        public void Update() { }
    }

    [Fact]
    public void CrossfadesDipsAndPausesOfTheMusicAllocateNothing()
    {
        _ = GameMusic.Clips;
        using var world = new World(seed: 1);
        var audio = new QuietAudio();
        world.Audio = audio;
        var player = world.Module<MusicPlayer>();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++) world.Step(1f / 60f);
        }
        // Warm-up: both loops are loaded the first time they are wanted.
        player.Play(MusicMood.Menu);
        Frames(100);
        player.Play(MusicMood.Night);
        Frames(100);

        long before = GC.GetAllocatedBytesForCurrentThread();
        player.Play(MusicMood.Menu);
        Frames(45);
        player.Play(MusicMood.Night); // back before the first crossfade is over
        Frames(120);
        player.Duck(1f, 0.3f);
        Frames(90);
        world.Clock.TimeScale = 0f;
        Frames(60);
        world.Clock.TimeScale = 1f;
        Frames(60);
        // Taken before the message below is built, since that string would be counted too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        output.WriteLine($"475 frames of music allocated {allocated} bytes");
        // The menu and night loops are loaded once each, in the warm-up; going back to one must
        // not load it again.
        Assert.Equal(2, audio.Loaded);
        // Guards against an empty success: a silent player would allocate nothing either.
        Assert.True(audio.Loops > 400);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AFlightWithItsMusicAllocatesNothingAfterWarmUp()
    {
        _ = GameMusic.Clips;
        using var g = new ShippedGame();
        var audio = new QuietAudio();
        g.World.Audio = audio;
        g.Fly();
        g.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        output.WriteLine($"300 frames of flight with music allocated {allocated} bytes");
        // Had the flight ended or the music stopped, the zero would say nothing about a flight
        // with music.
        Assert.Equal(AirplaneState.Flying, Bootstrap.RunData!.airplaneState);
        Assert.Equal(MusicMood.Morning, g.World.Module<MusicPlayer>().Wanted);
        Assert.True(g.World.Module<MusicPlayer>().VolumeOf(MusicMood.Morning) > 0f);
        Assert.Equal(0, allocated);
    }
}
