/*
 * Builds small scenes from JSON templates and checks which level hazards and overlays get switched
 * on, and how two of those overlays behave once they show. The activation tests go through one
 * helper, which builds a level, an airplane and the systems, injects the data, runs the
 * initialising step and hands back the objects whose active flags are then compared. The steering
 * lesson and the pulsing border are built without those systems and driven frame by frame. Each
 * class keeps its own fixture, which must exist before anything is built and is disposed after the
 * test.
 */
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Orvel;

namespace Glidepath.Game.Tests.Flight;

public class HazardActivationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so switched-on objects from
    /// one row cannot leak into the next.
    /// </summary>
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Holds the objects found in the tree by name, so a test can read their active flags even when
    /// the level component was given no reference to them.
    /// </summary>
    private sealed record Run(GameData Game, GameObject Checkpoints, GameObject Obstacles, GameObject[] Fires, GameObject Border, GameObject Tutorial);

    /// <summary>
    /// A level as level loading leaves it (obstacles switched off), an airplane with two engine fires, the red border and
    /// the tutorial overlay switched off, and the four systems started once for a player with <paramref name="won"/> levels.
    /// </summary>
    private Run Start(string flags = "", bool checkpointsParent = true, int won = 0, int template = 1)
    {
        // The commas matter: this fragment goes ahead of another property and carries a trailing
        // comma, while the flags text goes after the last property and must begin with one.
        // Leaving either empty still gives valid JSON.
        string checkpoints = checkpointsParent ? """ "_checkpointsParent": { "ref": "checkpoints" }, """ : "";
        // The doubled dollar sign makes double braces the interpolation holes, so the single
        // braces of the JSON stay literal. The checkpoints, obstacles, fires, border and tutorial
        // all start inactive, so finding one active afterwards means the start-up of the systems
        // switched it on.
        var root = Authored.Build($$"""
            {
              "name": "Run",
              "children": [
                {
                  "name": "Level",
                  "components": [
                    { "$type": "LevelComponent", {{checkpoints}} "_playerSpawnPoint": { "ref": "spawn" }, "_obstaclesParent": { "ref": "obstacles" },
                      "_road": { "ref": "spawn" } {{flags}} }
                  ],
                  "children": [
                    { "name": "Spawn", "id": "spawn" },
                    { "name": "Checkpoints", "id": "checkpoints", "active": false },
                    { "name": "Obstacles", "id": "obstacles", "active": false, "children": [{ "name": "Rock" }] }
                  ]
                },
                {
                  "name": "Airplane",
                  "components": [
                    { "$type": "PlayerAirplaneComponent", "_leanTarget": { "ref": "normal" }, "_normalAirplane": { "ref": "normal" },
                      "_brokenAirplane": { "ref": "normal" }, "_explosionVFX": { "asset": "resources/Explosion" }, "_engineFires": [{ "ref": "fireL" }, { "ref": "fireR" }] }
                  ],
                  "children": [
                    { "name": "Normal", "id": "normal" },
                    { "name": "FireLeft", "id": "fireL", "active": false },
                    { "name": "FireRight", "id": "fireR", "active": false }
                  ]
                },
                { "name": "RedBorder", "id": "border", "active": false },
                { "name": "Tutorial", "id": "tutorial", "active": false },
                {
                  "name": "Systems",
                  "children": [
                    { "name": "Fire", "components": [{ "$type": "ActivationEngineFireSystem" }] },
                    { "name": "LowFuel", "components": [{ "$type": "ActivationLowFuelScreenSystem", "_redBorders": { "ref": "border" } }] },
                    { "name": "Obstacles", "components": [{ "$type": "ActivationMoveableObstaclesSystem" }] },
                    { "name": "Tutorials", "components": [{ "$type": "TutorialsActivationSystem", "_tutorial2": { "ref": "tutorial" } }] }
                  ]
                }
              ]
            }
            """).Transform;
        var level = root.Find("Level")!;
        var game = new GameData
        {
            Level = level,
            LevelComponent = level.GetComponent<LevelComponent>(),
            PlayerAirplane = root.Find("Airplane"),
            PlayerAirplaneComponent = root.Find("Airplane")!.GetComponent<PlayerAirplaneComponent>(),
        };
        var systems = root.Find("Systems")!.GameObject.GetComponentsInChildren<GameSystem>();
        // The number of won levels and the template to load are set independently, which lets the
        // tutorial test show which of the two decides.
        var player = new PlayerData { LevelScore = won, LevelNumberToLoad = template };
        // Injection has to come before the initialising loop below, because that is where the
        // systems act on the player and game data.
        new GameObject("Injector").AddComponent<InjectionsInstaller>().Inject(systems, [_f.Config, player, game]);
        foreach (var system in systems) FramerokExtensions.PerformAction<IIniting>(system as IGameSystem);
        // The lookups must reach inactive objects too, since most of these are still switched off
        // when a row expects nothing to show.
        return new Run(game, level.Find("Checkpoints")!.GameObject, level.Find("Obstacles")!.GameObject,
            [root.Find("Airplane/FireLeft")!.GameObject, root.Find("Airplane/FireRight")!.GameObject],
            root.Find("RedBorder")!.GameObject, root.Find("Tutorial")!.GameObject);
    }

    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(false, true, false, false)] // no checkpoints parent: the obstacles stay hidden, flag or not
    [InlineData(true, false, true, false)]  // checkpoints shown, obstacles kept hidden without the flag
    [InlineData(true, true, true, true)]
    public void CheckpointsShowWithTheirParentAndMoveableObstaclesOnlyWithTheFlagToo(bool parent, bool flag, bool checkpoints, bool obstacles)
    {
        // Without the parent only the reference is left out; the Checkpoints object is still in
        // the tree, so its flag can be checked as staying off.
        var run = Start(flag ? """, "_hasMoveableObstacles": true""" : "", checkpointsParent: parent);
        Assert.Equal(checkpoints, run.Checkpoints.ActiveSelf);
        Assert.Equal(obstacles, run.Obstacles.ActiveSelf);
    }

    [Theory]
    [InlineData("", false, false)]
    [InlineData(""", "_engineIsOnFire": true""", true, false)]
    [InlineData(""", "_hasLowFuel": true""", false, true)]
    [InlineData(""", "_engineIsOnFire": true, "_hasLowFuel": true""", true, true)]
    public void TheEngineBurnsAndTheRedBorderShowsOnlyInLevelsThatSaySo(string flags, bool fires, bool border)
    {
        var run = Start(flags);
        // Both fires hang on the one flag, so they must agree: a system that lit only the first
        // would fail here.
        Assert.All(run.Fires, fire => Assert.Equal(fires, fire.ActiveSelf));
        Assert.Equal(border, run.Border.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 2, true)]
    [InlineData(1, 3, true)] // whatever template is loaded
    [InlineData(2, 1, false)]
    [InlineData(2, 3, false)]
    [InlineData(9, 1, false)]
    public void TheTutorialShowsInTheFirstTwoLevelsAPlayerPlaysAndNeverAgain(int won, int template, bool shown)
    {
        // Only the won count matters: 0 and 1 show the overlay and 2 or more hide it, so a player
        // with one win sees it on template 3 while a player with two does not see it on template
        // 1.
        Assert.Equal(shown, Start(won: won, template: template).Tutorial.ActiveSelf);
    }
}

/// <summary>
/// Covers the steering lesson: its swinging hand, the steering time that ends it, and its key
/// caption. The settings in the template (swing 100, threshold 0.3, 0.4 s of steering, 0.5 s fade)
/// are the source of the numbers in the tests, so change them together.
/// </summary>
public class TutorialOverlayTests : IDisposable
{
    private readonly GameFixture _f = new();
    private readonly SteeringTutorialComponent _tutorial;
    private readonly RectLayout _hand;
    private readonly Label _caption;

    /// <summary>
    /// The fixture's field initialiser has already run here, so the world exists before the canvas
    /// is built. The joystick sits beside the tutorial in the tree and is reached by reference.
    /// </summary>
    public TutorialOverlayTests()
    {
        var canvas = Authored.Build("""
            {
              "name": "Canvas",
              "components": [{ "$type": "Canvas" }],
              "children": [
                { "name": "Stick", "id": "stick", "components": [{ "$type": "RectLayout", "anchorMin": [0, 0], "anchorMax": [1, 0.5], "sizeDelta": [0, 0] }, { "$type": "Joystick" }] },
                {
                  "name": "Tutorial",
                  "components": [
                    { "$type": "RectLayout", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                    { "$type": "SteeringTutorialComponent", "_joystick": { "ref": "stick" }, "_hand": { "ref": "hand" }, "_swingDistance": 100,
                      "_swingsPerSecond": 0.5, "_steerThreshold": 0.3, "_steerSecondsToHide": 0.4, "_fadeTime": 0.5, "_caption": { "ref": "caption" } }
                  ],
                  "children": [
                    { "name": "Caption", "id": "caption", "components": [{ "$type": "RectLayout" }, { "$type": "Label", "text": "Drag to steer", "color": "#ffffffff" }] },
                    { "name": "Hand", "id": "hand", "components": [{ "$type": "RectLayout", "anchoredPosition": [20, 300] }, { "$type": "Image", "raycastTarget": false }] }
                  ]
                }
              ]
            }
            """);
        _tutorial = canvas.Transform.Find("Tutorial")!.GetComponent<SteeringTutorialComponent>()!;
        _hand = _tutorial.Hand;
        _caption = canvas.Transform.Find("Tutorial/Caption")!.GetComponent<Label>()!;
    }

    public void Dispose() => _f.Dispose();

    private void Stick(float x) => _f.World.Input.SetGamepadAxis(GamepadAxis.LeftX, x);

    /// <summary>
    /// Counts sixty frames to the second and rounds, so 0.25 s becomes 15 frames and 0.2 s becomes
    /// 12.
    /// </summary>
    private void Seconds(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 60); i++) _f.Frame();
    }

    [Fact]
    public void TheHandSwingsLeftAndRightAboutItsPlaceUntilThePlayerSteers()
    {
        float left = float.MaxValue, right = float.MinValue;
        // At half a swing per second, 240 frames cover two whole swings, enough to reach both
        // ends.
        for (int i = 0; i < 240; i++)
        {
            _f.Frame();
            left = MathF.Min(left, _hand.anchoredPosition.X);
            right = MathF.Max(right, _hand.anchoredPosition.X);
            Assert.Equal(300f, _hand.anchoredPosition.Y);
        }
        // The hand is authored at x = 20 and swings 100 to either side, giving 20 - 100 = -80 and
        // 20 + 100 = 120. The tolerance allows for frames that miss the exact turning point.
        Assert.Equal(-80f, left, 0.5f);
        Assert.Equal(120f, right, 0.5f);
        Assert.True(_tutorial.GameObject.ActiveSelf, "nobody steered, so the lesson stays");
    }

    [Fact]
    public void SteeringForAMomentEndsTheLessonWhichFadesAndSwitchesItselfOff()
    {
        _f.Frame();
        // A nudge inside the threshold is not steering; a flick too short is not enough on its own.
        Stick(0.2f);
        Seconds(1);
        Stick(-0.8f);
        Seconds(0.2f);
        Stick(0);
        Seconds(1);
        Assert.False(_tutorial.Learnt);
        Assert.Equal(1f, _caption.color.A);

        // Steering time adds up across pauses: 0.25 s is short of the required 0.4 s, but with the
        // earlier 0.2 s it makes 0.45 s. The earlier flick was to the left and this one is to the
        // right, so direction does not matter.
        Stick(0.9f);
        Seconds(0.25f);
        Assert.True(_tutorial.Learnt);
        // The lesson was learnt about 0.05 s before this wait, so the caption is then some 0.3 s
        // into its 0.5 s fade. The further 0.4 s below takes it past the end.
        Seconds(0.25f);
        Assert.InRange(_caption.color.A, 0.2f, 0.9f); // fading
        Seconds(0.4f);
        Assert.False(_tutorial.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Left, Key.Right, "DRAG, A/D OR ← → TO STEER")]
    [InlineData(Key.J, Key.L, "DRAG, A/D OR J/L TO STEER")]
    [InlineData(Key.A, Key.D, "DRAG OR A/D TO STEER")]
    [InlineData(Key.D, Key.Right, "DRAG OR D/→ TO STEER")]   // D chosen for the left: A and D no longer steer as a pair
    [InlineData(Key.Left, Key.A, "DRAG OR ←/A TO STEER")]
    [InlineData(Key.Digit1, Key.Up, "DRAG, A/D OR 1/↑ TO STEER")]
    public void TheCaptionNamesTheKeysThatSteerBesideTheDrag(Key left, Key right, string caption)
    {
        // The fixed A/D pair is named only while neither key has been chosen for steering; Left
        // with A therefore drops it. The two arrows are joined by a space, other pairs by a slash.
        Assert.Equal(caption, SteeringTutorialComponent.CaptionFor(left, right));
    }

    [Fact]
    public void TheCaptionFollowsTheKeysTheStickHasWhileTheLessonShows()
    {
        _f.Frame();
        Assert.Equal("DRAG, A/D OR ← → TO STEER", _caption.Text);
        // The keys change on the live joystick and one frame later the caption has followed, so it
        // cannot be worked out just once when the lesson opens.
        _tutorial.Joystick.leftKey = Key.J;
        _tutorial.Joystick.rightKey = Key.L;
        _f.Frame();
        Assert.Equal("DRAG, A/D OR J/L TO STEER", _caption.Text);
    }
}

public class LowFuelBorderTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TheBorderPulsesBetweenItsFaintAndFullOpacityAndEachShowingStartsBright()
    {
        var border = Authored.Build("""
            {
              "name": "Border", "active": false,
              "components": [{ "$type": "PulseComponent", "_minAlpha": 0.25, "_maxAlpha": 1, "_pulsesPerSecond": 2 }],
              "children": [{ "name": "Top", "components": [{ "$type": "RectLayout" }, { "$type": "Image", "color": "#ff000080", "raycastTarget": false }] }]
            }
            """);
        var image = border.Transform.Find("Top")!.GetComponent<Image>()!;
        // Read while the border is still inactive, before any pulse can have altered it. Hex 80 is
        // 128/255, about 0.5.
        float authored = image.color.A;
        border.SetActive(true);
        // No frame runs between switching on and this check, so full brightness must be set by the
        // activation itself.
        Assert.Equal(authored, image.color.A, 1e-4f);
        float faintest = 1, brightest = 0;
        // Sixty frames at two pulses a second take in two full pulses, so both extremes are met.
        // Red is checked each frame because only the opacity may change.
        for (int i = 0; i < 60; i++)
        {
            _f.Frame();
            faintest = MathF.Min(faintest, image.color.A);
            brightest = MathF.Max(brightest, image.color.A);
            Assert.Equal(1f, image.color.R);
        }
        // The pulse scales the authored opacity instead of replacing it: the faintest value is
        // 0.25 × 0.5, about 0.125, and the brightest is 0.5, not 1.
        Assert.Equal(0.25f * authored, faintest, 0.01f);
        Assert.Equal(authored, brightest, 0.01f);

        border.SetActive(false);
        border.SetActive(true);
        Assert.Equal(authored, image.color.A, 1e-4f);
    }
}
