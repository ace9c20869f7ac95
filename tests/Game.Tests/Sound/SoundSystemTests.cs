/*
 * Flies the shipped scene and checks which effects sound, in what order, how loud and at what
 * pitch. FlyToTheEnd carries a whole run with a given pilot and returns a frame-by-frame trace of
 * the loops, while one-shot sounds are read from RecordingAudio.Played in the order they came. The
 * other tests steer the game by hand, by changing the coin count, calling triggers, pressing keys
 * or restarting, and then step some frames so that the sounds can follow.
 */
using Glidepath.Engine;
using Glidepath.Game.Tests.Desktop;
using Glidepath.Pilots;
using Orvel;

namespace Glidepath.Game.Tests.Sound;

/// <summary>What the game sounds like in the shipped scene, heard through a recording output.</summary>
public class SoundSystemTests : IDisposable
{
    private readonly ShippedGame _g = new();
    private readonly RecordingAudio _audio = new();

    public void Dispose()
    {
        // The recorder gives back the former output before the game it listened to is disposed.
        _audio.Dispose();
        _g.Dispose();
    }

    /// <summary>
    /// Flies with a pilot until the airplane stands or lies broken, noting each loop's pitch and volume as it goes,
    /// then lets a second pass; the result state follows (switched here as the outcome check does, where it has not).
    /// </summary>
    private List<(AirplaneState State, float Engine, float EnginePitch, float Brake)> FlyToTheEnd(IPilot pilot)
    {
        _g.Fly();
        var hand = new JoystickHand(pilot);
        var trace = new List<(AirplaneState, float, float, float)>();
        // At most 3600 frames, a minute of play, so a pilot that never comes down cannot hang the
        // test.
        for (int i = 0; i < 60 * 60 && _g.Run.airplaneState is not (AirplaneState.Stopped or AirplaneState.Broken); i++)
        {
            // The stick is moved before the step, so the frame flies with this input and not the
            // last one.
            hand.BeforeFrame(_g.World);
            _g.Step();
            // The indexer throws if the engine loop was never played, so a run without an engine
            // fails here; the brake, which may not have sounded yet, reads as 0 instead.
            var engine = _audio.Loops["engine"];
            trace.Add((_g.Run.airplaneState, engine.Volume, engine.Pitch, _audio.LoopVolume("brake")));
        }
        _g.Step(60);
        var engineAtRest = _audio.Loops["engine"];
        trace.Add((_g.Run.airplaneState, engineAtRest.Volume, engineAtRest.Pitch, _audio.LoopVolume("brake")));
        // Only a run still in the Game state is switched, so a result the game reached by itself
        // is not set a second time.
        if (Bootstrap.GetCurrentGamestate() == EGamestate.Game)
            Bootstrap.ChangeGameState(_g.Run.airplaneState == AirplaneState.Stopped ? EGamestate.Win : EGamestate.Lose, true);
        _g.Step(5);
        return trace;
    }

    [Fact]
    public void AWonRunSoundsTheEngineTheTouchdownTheBrakesAndTheWinTune()
    {
        var trace = FlyToTheEnd(new Autopilot());
        Assert.Equal(EGamestate.Win, Bootstrap.GetCurrentGamestate());
        var heard = _audio.Names.ToList();
        Assert.Equal("click", heard[0]); // the start button
        // IndexOf gives -1 for a missing name. Touchdown must be at 0 or later and before the win
        // tune, which therefore has to be there too.
        Assert.True(heard.IndexOf("touchdown") >= 0 && heard.IndexOf("touchdown") < heard.IndexOf("win"), string.Join(", ", heard));
        Assert.DoesNotContain("crash", heard);
        Assert.DoesNotContain("lose", heard);

        // Passes over flying frames in which the engine is still at 0.1 or below, so the
        // comparison starts from an engine that is really heard.
        var flying = trace.First(t => t.State == AirplaneState.Flying && t.Engine > 0.1f);
        Assert.Equal(AirplaneState.Stopped, trace.Last().State);
        // The run is won as soon as the airplane stands, so the engine is last heard at the end of the braking.
        var braked = trace.Last(t => t.State == AirplaneState.Stopping);
        Assert.True(flying.EnginePitch > braked.EnginePitch + 0.2f, $"the engine falls from {flying.EnginePitch} in flight to {braked.EnginePitch} at rest");
        Assert.True(flying.Engine > braked.Engine, "the engine is quieter at rest");
        Assert.Contains(trace, t => t.State == AirplaneState.Stopping && t.Brake > 0.1f);
        Assert.All(trace.Where(t => t.State == AirplaneState.Flying), t => Assert.Equal(0f, t.Brake));
        _g.Step(30);
        Assert.Equal(0f, _audio.LoopVolume("engine")); // the result screen is quiet
    }

    [Fact]
    public void ALostRunSoundsTheCrashThenTheLoseSting()
    {
        // With the stick held at its centre nobody lands the airplane, and the run ends in a
        // crash.
        FlyToTheEnd(new HeldStick(System.Numerics.Vector2.Zero));
        Assert.Equal(EGamestate.Lose, Bootstrap.GetCurrentGamestate());
        var heard = _audio.Names.ToList();
        Assert.Single(heard, n => n == "crash");
        // The crash is known to be there, so a missing lose sting, at index -1, fails this as
        // well.
        Assert.True(heard.IndexOf("crash") < heard.IndexOf("lose"), string.Join(", ", heard));
        Assert.DoesNotContain("win", heard);
    }

    [Fact]
    public void TheStormsThunderFollowsEachFlashAsLateAsItsDistanceAndAFarOneIsQuieterAndLower()
    {
        SaveExtension.Save(new PlayerData { LevelNumberToLoad = 12 }, Bootstrap.saveKey);
        _g.Fly();
        var storm = _g.Run.LevelComponent!.GameObject.GetComponent<SceneWeather>()!;
        Assert.True(storm.lightningInterval > 0f, "the last level storms");
        var autopilot = new JoystickHand(new Autopilot());
        var strikes = new List<(float At, float Distance)>();
        var thunders = new List<(float At, float Volume, float Pitch)>();
        // Starts from the present count, so flashes before the loop are not taken for new ones.
        int struck = storm.StrikeCount;
        for (int i = 0; i < 40 * 60 && _g.Run.airplaneState == AirplaneState.Flying; i++)
        {
            // Remembers how many sounds there were before the step; what lies beyond that index
            // afterwards was played in this frame.
            int heard = _audio.Played.Count;
            autopilot.BeforeFrame(_g.World);
            _g.Step();
            if (storm.StrikeCount != struck)
            {
                struck = storm.StrikeCount;
                strikes.Add((storm.Elapsed, storm.StrikeDistance));
            }
            for (int k = heard; k < _audio.Played.Count; k++)
                if (_audio.Played[k].Name == "thunder") thunders.Add((storm.Elapsed, _audio.Played[k].Volume, _audio.Played[k].Pitch));
        }
        Assert.True(strikes.Count >= 2, $"{strikes.Count} strikes");
        // The last flash may come so late that the flight ends before its thunder arrives, hence
        // one fewer is allowed.
        Assert.InRange(thunders.Count, strikes.Count - 1, strikes.Count);
        for (int i = 0; i < thunders.Count; i++)
        {
            // Thunder i belongs to strike i, both lists being in order of time. A flash at 10 s
            // whose distance takes the sound 3 s is due at 13 s, and may be heard up to two frames
            // later, since sounds only start on a frame.
            float due = strikes[i].At + strikes[i].Distance / SceneWeather.SoundSpeed;
            Assert.InRange(thunders[i].At, due - 1e-3f, due + 2f / 60f);
        }
        // Sorted by the distance of their strikes, the thunders grow quieter and lower.
        var byDistance = Enumerable.Range(0, thunders.Count).OrderBy(i => strikes[i].Distance).ToList();
        for (int n = 1; n < byDistance.Count; n++)
        {
            var (near, far) = (thunders[byDistance[n - 1]], thunders[byDistance[n]]);
            // Equal values pass too, with a little room for rounding, so volume and pitch may
            // level off with distance.
            Assert.True(far.Volume <= near.Volume + 1e-4f && far.Pitch <= near.Pitch + 1e-4f, "a farther strike is heard quieter and lower");
        }
    }

    [Fact]
    public void CoinsInQuickSuccessionRingHigherAndAPauseBetweenThemStartsAgain()
    {
        _g.Fly();
        // The coins are counted by hand here: the level's own rows are taken out of the way.
        _g.Run.LevelComponent!.CheckpointsParent!.GameObject.SetActive(false);
        var pitches = new List<float>();
        // Adds one coin and steps on; the frames passed are the wait after this coin, before the
        // next one. The pitch is read from the latest coin sound, so the step must be at least one
        // frame for it to be played.
        void Pick(int frames)
        {
            _g.Run.PickedAmountOfCoins++;
            _g.Step(frames);
            var last = _audio.Played.Last(p => p.Name == "coin");
            pitches.Add(last.Pitch);
        }
        Pick(15);
        Pick(15);
        Pick(90); // then 1.5 s: the streak is over
        Pick(1);
        // One sound for each pick shows that no other coin got into the list of pitches.
        Assert.Equal(4, _audio.Played.Count(p => p.Name == "coin"));
        // Each coin of a streak is a semitone higher, a factor of 2^(1/12): 1, about 1.059, about
        // 1.122, then 1 again after the pause. The pitches are compared exactly, so these terms
        // must be computed just as the game computes them.
        Assert.Equal([1f, MathF.Pow(2f, 1f / 12f), MathF.Pow(2f, 2f / 12f), 1f], pitches);
    }

    [Fact]
    public void CanistersAndTheFinishGatesSoundWhenTheAirplanePassesThem()
    {
        _g.Fly();
        var listener = _g.Run.PlayerAirplaneComponent!.NormalAirplane.GetComponentInChildren<TriggerListenerComponent>(includeInactive: true)!;
        var canister = new GameObject("Canister") { Tag = "Canister" }.AddComponent<BoxCollider>();
        var gates = new GameObject("Gates") { Tag = "Gates" }.AddComponent<BoxCollider>();
        listener.OnTriggerEnter(gates); // entering the gates is not passing them
        listener.OnTriggerEnter(canister);
        listener.OnTriggerExit(gates);
        // The gates were entered before the canister was touched, so a sound on entering would put
        // "gates" first; this order shows that it comes on leaving.
        Assert.Equal(["canister", "gates"], _audio.Names.Where(n => n is "canister" or "gates"));
    }

    [Fact]
    public void ThePauseSilencesTheLoopsAndTheyComeBackAfterIt()
    {
        _g.Fly();
        _g.Step(30);
        float engine = _audio.LoopVolume("engine");
        Assert.True(engine > 0.1f);
        _g.Press(Key.Escape);
        _g.Step(20);
        Assert.Equal(0f, _audio.LoopVolume("engine"));
        Assert.Equal(0f, _audio.LoopVolume("wind"));
        _g.Press(Key.Escape);
        _g.Step(20);
        // Two decimals leave room for the small change the engine may have made in the frames
        // since.
        Assert.Equal(engine, _audio.LoopVolume("engine"), 2);
    }

    [Fact]
    public void TheEffectsFollowTheMasterAndEffectsVolumesAndTheTunesTheMasterAlone()
    {
        SettingsStore.Current.masterVolume = 0.5f;
        SettingsStore.Current.effectsVolume = 0.5f;
        FlyToTheEnd(new HeldStick(System.Numerics.Vector2.Zero));
        var click = _audio.Played.First(p => p.Name == "click");
        var sting = _audio.Played.First(p => p.Name == "lose");
        // Master and effects at a half each make 0.25, and the click's own level is 0.5: 0.125 in
        // all.
        Assert.Equal(0.5f * 0.25f, click.Volume, 4);
        // The sting's own 0.8 is halved once, by the master, to 0.4; with the effects volume
        // applied it would be 0.2.
        Assert.Equal(0.8f * 0.5f, sting.Volume, 4);

        SettingsStore.Current.masterVolume = 0f;
        _g.Step(30);
        Assert.All(_audio.Loops.Values, l => Assert.Equal(0f, l.Volume));
    }

    [Fact]
    public void TheLoopsStopWithTheSceneThatPlayedThem()
    {
        _g.Fly();
        _g.Step(30);
        Assert.True(_audio.LoopVolume("engine") > 0f);
        Bootstrap.GameRestart(1);
        // A single frame is given, so the engine has to stop with its scene and may not fade out
        // over the next one.
        _g.Step();
        Assert.Equal(0f, _audio.LoopVolume("engine"));
    }
}
