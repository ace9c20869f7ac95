/*
 * Flies one full run of level 1 in fixed steps of 1/60 s and samples, frame by frame, how opaque
 * the coins and canisters near the airplane are. A step moves the game, Gather then fills the draw
 * list for the new camera pose, and only after that are the opacities read from the renderers.
 * Coins are judged in screen space by a collision listener, against the rectangle OnScreen
 * returns; canisters are judged in the airplane's own space. Findings collect in lists that are
 * asserted once the flight is over.
 */
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Glidepath.Pilots;
using Glidepath.Play;
using Orvel;

namespace Glidepath.Game.Tests.Flight;

/// <summary>
/// The shipped level 1 flown by the autopilot, with the window's draw list gathered after every frame as the window
/// would: the coins and canisters it takes never cut through the airplane on screen, they are faded first.
/// </summary>
public class PickUpSightTests : IDisposable
{
    private readonly GameFixture _f = new();
    private readonly SceneDrawList _drawn = new();

    public void Dispose() => _f.Dispose();

    private void Gather()
    {
        var camera = Camera.Main!;
        var t = camera.Transform;
        var registry = _f.World.Module<RenderRegistry>();
        var screen = _f.World.Screen;
        // The cast keeps the fraction of the aspect ratio: the fixture's 1080 x 1920 screen gives
        // 0.5625.
        registry.Gather(new ViewVolume(t.Position, t.Forward, t.Up, t.Right, camera, (float)screen.Width / screen.Height, registry.Light.FogEnd), _drawn);
    }

    /// <summary>The screen rectangle around the box the airplane keeps in sight.</summary>
    private (Vector2 Min, Vector2 Max) OnScreen(KeepInSight keeper)
    {
        var screen = _f.World.Screen;
        var m = keeper.Transform.LocalToWorldMatrix;
        // Starting from the opposite extremes lets the first corner replace both values.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the side on X, Y and Z, so 0 to 7 visits each corner
            // once; i = 5 gives (1, -1, 1).
            var corner = keeper.center + keeper.size * 0.5f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var p = Camera.Main!.WorldToScreenPoint(Vector3.Transform(corner, m), screen.Width, screen.Height);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    [Fact]
    public void CoinsOverTheAirplaneOnScreenAndCanistersFlownThroughAreFadedBeforeTheyMeetIt()
    {
        var world = _f.World;
        world.Scenes.SetBuildList(GameContent.BuildList(ContentLibrary.Current));
        world.Scenes.LoadSceneNow(1);
        var tapper = new MenuTapper();
        var hand = new JoystickHand(new Autopilot());
        KeepInSight? keeper = null;
        var coinsOverTheAirplane = new List<string>();
        var unfadedCoins = new List<string>();
        // How each coin was drawn in the last frame: the least opacity among its parts.
        var coinOpacity = new Dictionary<GameObject, float>();
        int canisterFrames = 0;
        var unfadedCanisters = new List<string>();
        // At most 3600 steps, which is 60 seconds of game time; a landing or a crash ends the loop
        // sooner.
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            if (tapper.Done) hand.BeforeFrame(world);
            else tapper.BeforeFrame(world);
            world.Step(1f / 60f);
            var run = Bootstrap.RunData;
            if (run?.PlayerAirplaneComponent == null) continue;
            if (run.airplaneState is AirplaneState.Stopped or AirplaneState.Broken) break;
            // Runs once, in the first frame that has an airplane, so the listener is not added
            // twice and a coin is not counted twice.
            if (keeper == null)
            {
                keeper = run.PlayerAirplaneComponent.GetComponentInChildren<KeepInSight>()!;
                // Heard in the frame that takes the coin: it was last drawn in the frame before.
                AirplaneListeners.Intact(run.PlayerAirplaneComponent, keeper).OnEnter += (_, other) =>
                {
                    if (!other.CompareTag("Coin")) return;
                    var (min, max) = OnScreen(keeper);
                    var screen = world.Screen;
                    var p = Camera.Main!.WorldToScreenPoint(other.Position, screen.Width, screen.Height);
                    if (p.X < min.X || p.X > max.X || p.Y < min.Y || p.Y > max.Y) return;
                    coinsOverTheAirplane.Add(other.GameObject.Path);
                    // A coin with no entry from the last frame counts as fully opaque, so a
                    // missing sample fails the test instead of hiding in it.
                    float drawn = coinOpacity.GetValueOrDefault(other.GameObject, 1f);
                    if (drawn > 0.6f) unfadedCoins.Add($"{other.GameObject.Path} at {drawn:0.00} in frame {frame}");
                };
            }
            Gather();
            // A canister whose middle is inside the airplane's box is being flown through.
            var inverse = Matrix4x4.Invert(keeper.Transform.LocalToWorldMatrix, out var m) ? m : Matrix4x4.Identity;
            // Cleared only after the step: the listener runs inside the step and still needs the
            // values of the frame before.
            coinOpacity.Clear();
            foreach (var r in world.Module<RenderRegistry>().Renderers)
            {
                if (r.Transform.Parent is { } coin && coin.CompareTag("Coin"))
                    coinOpacity[coin.GameObject] = MathF.Min(coinOpacity.GetValueOrDefault(coin.GameObject, 1f), r.Opacity);
                if (r.Transform.Parent?.CompareTag("Canister") != true) continue;
                // In the airplane's space the box is aligned with the axes, so comparing each
                // offset from its center with half the size is enough, however the airplane is
                // banked.
                var local = Vector3.Transform(r.Transform.Position, inverse) - keeper.center;
                if (MathF.Abs(local.X) > keeper.size.X / 2 || MathF.Abs(local.Y) > keeper.size.Y / 2 || MathF.Abs(local.Z) > keeper.size.Z / 2) continue;
                canisterFrames++;
                if (r.Opacity > 0.5f) unfadedCanisters.Add($"{r.GameObject.Path} at {r.Opacity:0.00} in frame {frame}");
            }
        }
        // The empty-list checks would also pass if nothing had been met, so the number of samples
        // is checked beside them.
        Assert.True(coinsOverTheAirplane.Count >= 5, $"only {coinsOverTheAirplane.Count} coins were taken over the airplane on screen");
        Assert.Empty(unfadedCoins);
        Assert.True(canisterFrames > 0, "no canister was flown through");
        Assert.Empty(unfadedCanisters);
    }
}
