/*
 * Plays shipped levels to their end and inspects the particle effects and the multiplier label.
 * Fly stores a record, loads the scene, taps through the menu and returns the live run data after
 * a second of flight. Win then forces the Stopped state on that data and waits for the win screen,
 * while the wreck test steers until the airplane breaks. EffectsOf looks up effects by object
 * name, so renaming an effect template leaves these tests with nothing to find.
 */
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Glidepath.Pilots;
using Glidepath.Play;
using Orvel;

namespace Glidepath.Game.Tests.Outcome;

/// <summary>What the shipped game shows when a run ends: the wreck's fire and pieces, the win's burst, flourish and finale.</summary>
public class WinAndCrashLookTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The record has to be stored before the scene loads, as it decides which template is played.
    /// The returned object is the run's own data, so a change a test makes to it acts on the game.
    /// </summary>
    private GameData Fly(int template)
    {
        SaveExtension.Save(new PlayerData { LevelNumberToLoad = template }, Bootstrap.saveKey);
        _f.World.Scenes.SetBuildList(GameContent.BuildList(ContentLibrary.Current));
        _f.World.Scenes.LoadSceneNow(1);
        _f.Frame();
        var tapper = new MenuTapper();
        for (int i = 0; i < 10 && !tapper.Done; i++)
        {
            tapper.BeforeFrame(_f.World);
            _f.Frame();
        }
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        for (int i = 0; i < 60; i++) _f.Frame();
        return Bootstrap.RunData!;
    }

    // The effects of the live copies of one template, found by the copies' name.
    private List<ParticleSystem> EffectsOf(string name)
    {
        var found = new List<ParticleSystem>();
        // Destroyed and inactive copies are skipped, so the list holds what is on show at the
        // moment of the call and is empty when there is none.
        foreach (var o in _f.World.Objects)
            if (o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy) found.AddRange(o.GetComponentsInChildren<ParticleSystem>());
        return found;
    }

    private void Win(GameData run)
    {
        // Setting the state by hand skips the landing, so the win comes wherever the airplane
        // happens to be. The wait allows 240 frames, because the win screen need not follow at
        // once.
        run.airplaneState = AirplaneState.Stopped;
        for (int i = 0; i < 240 && Bootstrap.GetCurrentGamestate() != EGamestate.Win; i++) _f.Frame();
        Assert.Equal(EGamestate.Win, Bootstrap.GetCurrentGamestate());
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(11, false)]
    [InlineData(12, true)] // the last of the authored levels ends in fireworks
    public void AWinBurstsOverThePlateAndOnlyTheLastLevelPutsOnTheFireworks(int template, bool fireworks)
    {
        var run = Fly(template);
        Win(run);
        // Kept as a fixed reference height; the burst and the fireworks are both measured against
        // it.
        var airplane = run.PlayerAirplane!.Position;
        var burst = EffectsOf("WinBurst");
        Assert.NotEmpty(burst);
        Assert.All(burst, p => Assert.True(p.ParticleCount > 0 && p.Transform.Position.Y > airplane.Y, "the burst goes off over the airplane"));

        // Fireworks burst one shell after another, high over the runway, for a few seconds.
        int shellsSeen = 0;
        // Starts at the lowest float so that the first bursting shell replaces it. It is read
        // after at least three shells have been proven, never in its starting state.
        float highest = float.MinValue;
        for (int i = 0; i < 6 * 60; i++)
        {
            _f.Frame();
            // Asked for again in each of the 360 frames, since copies can appear and vanish while
            // the show runs.
            var shells = EffectsOf("Fireworks");
            int bursting = 0;
            foreach (var shell in shells)
                if (shell.ParticleCount > 0)
                {
                    bursting++;
                    // The first particle stands for the whole shell; the count check before it
                    // keeps the index from reaching into an empty set.
                    highest = MathF.Max(highest, shell.WorldPosition(shell.Particles[0]).Y);
                }
            // Keeps the peak of shells bursting in the same frame, not a sum: frames with 2, 4 and
            // 3 give 4.
            shellsSeen = Math.Max(shellsSeen, bursting);
        }
        if (!fireworks)
        {
            Assert.Equal(0, shellsSeen);
            return;
        }
        Assert.True(shellsSeen >= 3, $"{shellsSeen} shells at once at most");
        Assert.True(highest > airplane.Y + 15f, $"the fireworks reach {highest - airplane.Y} over the airplane");
    }

    [Fact]
    public void OnceTheCoinsAreCountedTheMultiplierSwellsFlaresAndSettlesBack()
    {
        var run = Fly(1);
        // With coins to pay, the count takes time, which gives the flourish something to wait for.
        run.PickedAmountOfCoins = 40;
        Win(run);
        var counting = _f.World.FindObjectOfType<WinCoinsDisplaySystem>()!;
        var flourish = _f.World.FindObjectOfType<WinEffectsSystem>()!;
        var label = counting.Multiplier;
        // Size and colour are taken before any further frame, as the baseline for both the
        // swelling and the return.
        float size = label.fontSize;
        var colour = label.color;
        float largest = size;
        bool grewBeforeTheCount = false;
        for (int i = 0; i < 6 * 60; i++)
        {
            _f.Frame();
            // Checked after the frame, so growth in the very frame that finishes the count is
            // allowed.
            if (!counting.CountingDone && label.fontSize != size) grewBeforeTheCount = true;
            largest = MathF.Max(largest, label.fontSize);
        }
        Assert.True(counting.CountingDone);
        Assert.False(grewBeforeTheCount, "the flourish waits for the count");
        // The peak must lie between 1.3 and 1.6 times the resting size: a label of size 100 has to
        // reach 130 but not pass 160.
        Assert.InRange(largest, size * 1.3f, size * 1.6f);
        Assert.Equal(1f, flourish.Flourish);
        // Compared without tolerance: the flourish has to put back the exact size and colour, not
        // values close to them.
        Assert.Equal((size, colour), (label.fontSize, label.color));
        Assert.Equal($"x{counting.PaidMultiplier}", label.Text);
    }

    [Fact]
    public void TheWreckBurnsSparksSmokesDarkAndThrowsPiecesInTheAirplanesColours()
    {
        var run = Fly(3);
        var hand = new JoystickHand(new HeldStick(new Vector2(0f, 1f)));
        // The stick is held for at most 3600 frames; the assertion after the loop reports a flight
        // that survived them.
        for (int i = 0; i < 60 * 60 && run.airplaneState != AirplaneState.Broken; i++)
        {
            hand.BeforeFrame(_f.World);
            _f.Frame();
        }
        Assert.Equal(AirplaneState.Broken, run.airplaneState);
        // One more frame, so the crash effects can come up before their particles are counted.
        _f.Frame();
        var crash = EffectsOf("Crash");
        Assert.NotEmpty(crash);

        var painted = new HashSet<Color>();
        // Inactive parts are included, because the intact model may already be hidden once the
        // airplane is broken.
        foreach (var part in run.PlayerAirplaneComponent!.NormalAirplane.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            painted.Add(part.color);
        var pieces = crash.FindAll(p => p.chunks);
        Assert.True(pieces.Count >= 2, "pieces of more than one colour");
        Assert.All(pieces, p => Assert.Contains(p.startColor, painted));
        Assert.All(pieces, p => Assert.True(p.ParticleCount > 0));

        // Smoke is told from the rest by being dark and not made of chunks. A grey of 0.2 has
        // luminance 0.2 and counts; a grey of 0.3 does not.
        var smoke = crash.FindAll(p => !p.chunks && Luminance(p.startColor) < 0.25f);
        // Fire must glow and be clearly redder than it is blue: (1, 0.6, 0.2) passes, while white
        // fails because its blue equals its red.
        var fire = crash.FindAll(p => p.glow && p.startColor.R > 0.9f && p.startColor.R > p.startColor.B + 0.2f);
        Assert.NotEmpty(smoke);
        Assert.True(fire.Count >= 2, "flames and sparks");
        Assert.All(smoke, p => Assert.True(p.gravity.Y > 0f && p.endSizeScale > 1f, "smoke rises and spreads"));

        // The weights add up to 1, so the luminance of a grey equals its channel value.
        static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
    }
}
