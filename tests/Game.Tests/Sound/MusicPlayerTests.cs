/*
 * Plays the shipped game frame by frame and checks which music loop is heard and how loud. Each
 * test loads the game, changes its state, steps long enough for a fade to finish, and reads the
 * latest volume RecordingAudio noted for each clip. AssertOnly does the usual check, one loop at a
 * given volume and the others silent, against Full, the volume the current settings call for.
 * Settings, saves and replaced levels are put in place before Load, so that the game starts with
 * them.
 */
using Glidepath.Engine;
using Glidepath.Game.Tests.Desktop;
using Orvel;

namespace Glidepath.Game.Tests.Sound;

/// <summary>What music the shipped game plays, when and how loud, heard through a recording output.</summary>
public class MusicPlayerTests : IDisposable
{
    /// <summary>
    /// Created before the recorder, which takes over Audio.Output in its constructor and remembers
    /// the one it found.
    /// </summary>
    private readonly ShippedGame _g = new();
    private readonly RecordingAudio _audio = new();

    public MusicPlayerTests()
    {
        // Made up front (once per process), so each loop is there the frame it is first wanted.
        _ = GameMusic.Clips;
    }

    public void Dispose()
    {
        // Undone in reverse order: the former output is put back before the game goes.
        _audio.Dispose();
        _g.Dispose();
    }

    private MusicPlayer Player => _g.World.Module<MusicPlayer>();

    /// <summary>
    /// A loop that was never started reads as 0, the same as one faded out.
    /// </summary>
    private float Music(MusicMood mood) => _audio.LoopVolume(GameMusic.Clip(mood).Name);

    /// <summary>A loop at the music's full volume with the player's settings.</summary>
    private float Full => Player.Level * SettingsStore.Current.masterVolume * SettingsStore.Current.musicVolume;

    /// <summary>
    /// With a volume of 0 the mood no longer matters: each loop, the named one too, must be silent.
    /// The pause tests use it that way.
    /// </summary>
    private void AssertOnly(MusicMood mood, float volume)
    {
        foreach (var other in Enum.GetValues<MusicMood>())
            Assert.True(MathF.Abs(Music(other) - (other == mood ? volume : 0f)) < 1e-3f, $"{other} plays at {Music(other)}; only {mood} should, at {volume}");
    }

    /// <summary>
    /// Frames at 60 a second, rounded up, with two to spare so a fade has surely ended: 1.5 s gives
    /// 90 + 2 = 92.
    /// </summary>
    private static int Frames(float seconds) => (int)MathF.Ceiling(seconds * 60f) + 2;

    private void StartRun()
    {
        Bootstrap.ChangeGameState(EGamestate.Game, true); // what the menu's start button does
        _g.Step(Frames(MusicPlayer.CrossfadeSeconds));
    }

    [Fact]
    public void TheMenuPlaysItsLoopAndAStartedRunCrossfadesToTheLevelsOwn()
    {
        _g.Load();
        _g.Step(Frames(MusicPlayer.CrossfadeSeconds));
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
        Assert.True(Full > 0.1f);
        AssertOnly(MusicMood.Menu, Full);

        Bootstrap.ChangeGameState(EGamestate.Game, true);
        // The wide range does not tie the test to one fade curve: halfway through, a linear fade
        // stands at 0.5 and an equal-power one at about 0.71, and both pass.
        _g.Step(45); // half the crossfade: both are heard, neither at full
        Assert.InRange(Music(MusicMood.Menu), 0.3f * Full, 0.9f * Full);
        Assert.InRange(Music(MusicMood.Morning), 0.3f * Full, 0.9f * Full);
        _g.Step(Frames(MusicPlayer.CrossfadeSeconds));
        AssertOnly(MusicMood.Morning, Full);
        Assert.Equal(MusicMood.Morning, Player.Wanted);
    }

    [Theory]
    [InlineData(2, MusicMood.Dawn)]
    [InlineData(8, MusicMood.Coast)]
    [InlineData(12, MusicMood.Storm)]
    public void EachLevelFliesToItsOwnLoop(int level, MusicMood mood)
    {
        SaveExtension.Save(new PlayerData { LevelNumberToLoad = level }, Bootstrap.saveKey);
        _g.Load();
        StartRun();
        Assert.Equal($"Level{level}", Bootstrap.RunData!.Level!.Name);
        AssertOnly(mood, Full);
    }

    [Fact]
    public void ALevelThatNamesNoMoodKeepsTheMenusLoop()
    {
        string level1 = File.ReadAllText(ContentLibrary.Current.FullPath("resources/Levels/Level1.json"));
        string unnamed = level1.Replace(",\n      \"_music\": \"Morning\"", "", StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds nothing, for instance after the file
        // was laid out anew. This stops the test there, before it runs a level that still names
        // its mood.
        Assert.NotEqual(level1, unnamed);
        LevelLoadingSystem.LevelInstead = ContentLibrary.Current.ParseTemplate("resources/Levels/Unnamed", unnamed);
        _g.Load();
        _g.Step(Frames(MusicPlayer.CrossfadeSeconds));
        StartRun();
        AssertOnly(MusicMood.Menu, Full);
    }

    [Theory]
    [InlineData(EGamestate.Win, GameSound.WinTune)]
    [InlineData(EGamestate.Lose, GameSound.LoseSting)]
    public void TheMusicDipsUnderAResultTuneAndComesBackAfterIt(EGamestate result, GameSound tune)
    {
        _g.Load();
        StartRun();
        // Kept from before the result, as the measure for both the dip and the return.
        float full = Full;
        Bootstrap.ChangeGameState(result, true);
        _g.Step(Frames(MusicPlayer.DuckFallSeconds));
        Assert.Contains(_audio.Played, p => p.Name == GameSounds.Clip(tune).Name);
        float ducked = Music(MusicMood.Morning);
        Assert.InRange(ducked, 0.1f * full, 0.35f * full); // under the tune, yet still there

        // Stops about 0.3 s before the tune would end. For the win tune of 1.4 s that is some 66
        // frames, in which the dip must neither deepen nor lift; the next step covers the rest and
        // the rise.
        _g.Step((int)((GameSounds.Clip(tune).Duration - 0.3f) * 60f));
        Assert.Equal(ducked, Music(MusicMood.Morning), 3); // for as long as the tune sounds
        _g.Step(Frames(0.3f + MusicPlayer.DuckRiseSeconds));
        AssertOnly(MusicMood.Morning, full); // the level's loop plays on under the result screen
    }

    [Fact]
    public void ThePauseHoldsTheMusicAndItGoesOnAfterIt()
    {
        _g.Load();
        _g.Step(Frames(MusicPlayer.CrossfadeSeconds));
        Bootstrap.ChangeGameState(EGamestate.Game, true);
        _g.Step(30); // a third into the crossfade
        float menu = Music(MusicMood.Menu), morning = Music(MusicMood.Morning);

        _g.Press(Key.Escape);
        _g.Step(Frames(MusicPlayer.PauseFadeSeconds));
        Assert.True(_g.Pause.IsPaused);
        AssertOnly(MusicMood.Morning, 0f);
        // Two seconds are more than the whole crossfade, so one that ran on during the pause would
        // be over by now and fail the checks after it.
        _g.Step(120);
        AssertOnly(MusicMood.Morning, 0f);

        _g.Press(Key.Escape);
        // Taking off the two spare frames lets the crossfade move on as little as possible before
        // it is compared with where it stood.
        _g.Step(Frames(MusicPlayer.PauseFadeSeconds) - 2);
        // The crossfade waited with the pause: it goes on from about where it stood.
        Assert.InRange(Music(MusicMood.Menu), menu * 0.6f, menu);
        // The new loop may only have grown since the pause, and staying under 0.9 shows that the
        // crossfade did not jump to its end.
        Assert.InRange(Music(MusicMood.Morning), morning, 0.9f * Full);
        _g.Step(Frames(MusicPlayer.CrossfadeSeconds));
        AssertOnly(MusicMood.Morning, Full);
    }

    [Fact]
    public void AWindowThatLosesItsFocusSilencesTheMenusMusicUntilItComesBack()
    {
        _g.Load();
        _g.Step(Frames(MusicPlayer.CrossfadeSeconds));
        _g.World.Screen.SetFocus(false);
        _g.Step(Frames(MusicPlayer.PauseFadeSeconds));
        AssertOnly(MusicMood.Menu, 0f);
        _g.World.Screen.SetFocus(true);
        _g.Step(Frames(MusicPlayer.PauseFadeSeconds));
        AssertOnly(MusicMood.Menu, Full);
    }

    [Fact]
    public void AReloadAfterTheRunCrossfadesBackToTheMenusLoop()
    {
        _g.Load();
        StartRun();
        Bootstrap.ChangeGameState(EGamestate.Win, true);
        // Waits out the tune and the rise after it, so the level's loop is back at full when the
        // reload begins.
        _g.Step(Frames(GameSounds.Clip(GameSound.WinTune).Duration + MusicPlayer.DuckRiseSeconds));
        Bootstrap.GameRestart(1); // NEXT
        _g.Step(30);
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
        // Both loops must sound half a second after the restart: the old one still fading although
        // its scene is gone, the new one already rising.
        Assert.True(Music(MusicMood.Morning) > 0.3f * Full && Music(MusicMood.Menu) > 0.1f * Full, "the reload cut the music");
        _g.Step(Frames(MusicPlayer.CrossfadeSeconds));
        AssertOnly(MusicMood.Menu, Full);
    }

    [Fact]
    public void TheMusicFollowsTheMasterAndMusicVolumesAndLeavesTheEffectsAlone()
    {
        var s = SettingsStore.Current;
        s.masterVolume = 0.5f;
        s.musicVolume = 0.4f;
        _g.Load();
        _g.Step(Frames(MusicPlayer.CrossfadeSeconds));
        AssertOnly(MusicMood.Menu, Player.Level * 0.5f * 0.4f);

        s.musicVolume = 0f;
        // One frame is enough: a changed setting acts at once, without a fade.
        _g.Step();
        AssertOnly(MusicMood.Menu, 0f);
        StartRun();
        // The run is started with the music at 0, so the engine is heard through the master and
        // effects volumes alone.
        Assert.True(_audio.LoopVolume("engine") > 0.02f, "the engine went quiet with the music");
    }

    /// <summary>An output that cannot be heard, noting what is loaded into it.</summary>
    private sealed class DeafAudio : IAudioOutput
    {
        public readonly List<string> Loaded = new();
        public bool IsReady => false;

        public int Load(SoundClip clip)
        {
            Loaded.Add(clip.Name);
            return Loaded.Count - 1;
        }

        public void Play(int sound, float volume, float pitch) { }
        public void Loop(int sound, float volume, float pitch) { }
        public void Update() { }
    }

    [Fact]
    public void AnOutputThatCannotBeHeardIsGivenNoMusic()
    {
        var deaf = new DeafAudio();
        // Set before Load, so that what the scene loads goes to this output.
        _g.World.Audio = deaf;
        _g.Load();
        StartRun();
        // Shows that the output was in use; without it, the absence of music below would prove
        // nothing.
        Assert.Contains("engine", deaf.Loaded);
        Assert.DoesNotContain(deaf.Loaded, name => name.StartsWith("music-", StringComparison.Ordinal));
    }
}
