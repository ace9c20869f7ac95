/*
 * Flies the level with a scripted pilot and measures whether the enemy warning comes early enough
 * to act on and whether its marker is in the right place. Fly writes a save, taps through the
 * menu, then gives the stick to the pilot and watches the frames until a hit, a pass or a limit of
 * 60 seconds. While the warning shows, Check compares the marker with the fighter's projected
 * position. The tests judge the Flight record that comes back.
 */
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Glidepath.Pilots;
using Glidepath.Play;
using Orvel;
using Xunit.Abstractions;

namespace Glidepath.Game.Tests.Flight;

/// <summary>The warning of the head-on fighter of the shipped level 7, flown headless at 60 frames a second.</summary>
public class EnemyWarningTests(ITestOutputHelper output) : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Holds the stick straight until the warning shows, then at <paramref name="side"/> from that frame on.</summary>
    private sealed class TurnAwayOnWarning(float side) : IPilot
    {
        public EnemyWarningSystem? Warning;
        public bool Turning;

        public Vector2 Steer(World world)
        {
            // Latched: once the warning has been seen the turn is kept, even if the warning goes
            // off. The stick is moved before the frame is stepped, so the pilot reacts to what the
            // previous frame displayed.
            Turning |= Warning is { Showing: true };
            return Turning ? new Vector2(side, 0) : Vector2.Zero;
        }
    }

    /// <summary>
    /// HitAt is null both when the fighter went past and when time ran out, so PassedIntact is
    /// needed to tell an escape from an unfinished flight.
    /// </summary>
    private sealed record Flight(float? WarnedAt, float? HitAt, int FramesWarnedBeforeHit, bool PassedIntact, List<string> Misplaced);

    /// <summary>Flies level 7 until the fighter has hit the airplane or gone past it.</summary>
    private Flight Fly(TurnAwayOnWarning pilot)
    {
        SaveExtension.Save(new PlayerData { LevelNumberToLoad = 7, LevelScore = 6 }, Bootstrap.saveKey);
        var world = _f.World;
        world.Scenes.SetBuildList(GameContent.BuildList(ContentLibrary.Current));
        world.Scenes.LoadSceneNow(1);
        var tapper = new MenuTapper();
        var hand = new JoystickHand(pilot);
        float t = 0;
        float? warnedAt = null, hitAt = null;
        int warnedFrames = 0;
        var misplaced = new List<string>();
        for (; t < 60f; t += Dt)
        {
            if (tapper.Done) hand.BeforeFrame(world);
            else tapper.BeforeFrame(world);
            _f.Frame(Dt);
            var run = Bootstrap.RunData;
            if (run?.LevelComponent == null || run.PlayerAirplane == null) continue;
            pilot.Warning ??= world.FindObjectOfType<EnemyWarningSystem>(includeInactive: true);
            var destruction = world.FindObjectOfType<AirplaneDestructionSystem>(includeInactive: true)!;
            var fighter = run.LevelComponent.EnemyAirplaneComponent!.Transform;
            if (destruction.Cause == CrashCause.EnemyAirplane) hitAt ??= t;
            // Leaves before the frame of the hit is counted, so the count runs from the first
            // warned frame up to but not including the hit. A warning at 3.0 s and a hit at 5.5 s
            // give 2.5 * 60 = 150 frames if it never went off.
            if (hitAt != null) break;
            if (pilot.Warning!.Showing)
            {
                warnedAt ??= t;
                warnedFrames++;
                Check(pilot.Warning, fighter.Position, misplaced);
            }
            // The two fly towards each other along z, so the fighter has gone past once it is more
            // than 15 behind the airplane.
            if (fighter.Position.Z < run.PlayerAirplane.Position.Z - 15f)
                return new Flight(warnedAt, null, warnedFrames, run.PlayerAirplaneComponent!.NormalAirplane.ActiveSelf, misplaced);
        }
        return new Flight(warnedAt, hitAt, warnedFrames, false, misplaced);
    }

    /// <summary>Over the fighter where it shows on screen, inside the screen's edges where it does not.</summary>
    private void Check(EnemyWarningSystem warning, Vector3 fighter, List<string> misplaced)
    {
        var screen = _f.World.Screen;
        var marker = warning.Marker.ScreenRect;
        var centre = new Vector2(marker.X + marker.Width / 2, marker.Y + marker.Height / 2);
        var seen = Camera.Main!.WorldToScreenPoint(fighter, screen.Width, screen.Height);
        // The margin is in canvas units, and the scale factor turns it into the screen pixels that
        // the marker and the projected point are compared in.
        float margin = warning.EdgeMargin * UIModule.FindCanvas(warning.Marker.Transform)!.ScaleFactor;
        // A point behind the camera can still project to coordinates within the screen, so the
        // depth must be positive too.
        bool inside = seen.Z > 0 && seen.X >= margin && seen.X <= screen.Width - margin && seen.Y >= margin && seen.Y <= screen.Height - margin;
        // Placed in the frame's update, before the camera follows the airplane: it may trail by a frame of camera motion.
        if (inside ? Vector2.Distance(centre, new Vector2(seen.X, seen.Y)) > 12f
            : centre.X < margin - 1 || centre.X > screen.Width - margin + 1 || centre.Y < margin - 1 || centre.Y > screen.Height - margin + 1)
            misplaced.Add($"marker at {centre}, fighter seen at {seen}");
    }

    [Fact]
    public void AStraightFlightIsWarnedAtLeastTwoSecondsBeforeTheFighterHitsAndTheMarkerFollowsIt()
    {
        var flight = Fly(new TurnAwayOnWarning(0f));
        Assert.NotNull(flight.HitAt);
        Assert.NotNull(flight.WarnedAt);
        output.WriteLine($"warned at {flight.WarnedAt:0.000} s, hit at {flight.HitAt:0.000} s");
        Assert.True(flight.HitAt - flight.WarnedAt >= 2f, $"warned at {flight.WarnedAt:0.00} s, hit at {flight.HitAt:0.00} s");
        // Once on, the warning stays on until the hit.
        Assert.Equal((int)MathF.Round((flight.HitAt!.Value - flight.WarnedAt!.Value) / Dt), flight.FramesWarnedBeforeHit);
        Assert.Empty(flight.Misplaced);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void APlayerWhoTurnsAwayTheMomentTheWarningShowsIsClearOfTheFighter(float side)
    {
        var pilot = new TurnAwayOnWarning(side);
        var flight = Fly(pilot);
        // Checked first, because with a pilot that never turned the two asserts below would say
        // nothing about dodging.
        Assert.True(pilot.Turning, "the warning never showed");
        Assert.Null(flight.HitAt);
        Assert.True(flight.PassedIntact, "the airplane broke before the fighter had gone past");
    }
}
