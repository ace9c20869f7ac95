/*
 * Flies the shipped game frame by frame and checks which lessons come up, when, and what is stored
 * of them. Fly does the driving: a tapper gets through the menu, then a pilot's hand takes the
 * stick, while each frame is sampled into a Flight that the tests assert on. The other tests write
 * text under LessonsStore.Key and read it back through LessonsStore. It reads the stored value
 * once per world, so a test must set the value before the first read, or relaunch.
 */
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Glidepath.Pilots;
using Glidepath.Play;
using Orvel;

namespace Glidepath.Game.Tests.Lessons;

/// <summary>The lessons of the shipped game: each shown once, the first time its mechanic comes near, and remembered.</summary>
public class LessonTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>What one flight showed: each lesson with the second it came up, and what the airplane met before then.</summary>
    private sealed class Flight
    {
        public readonly List<(Lesson Lesson, float At)> Shown = new();
        /// <summary>
        /// Null until it happens. A comparison with null is false, so the "shown before" asserts
        /// also fail when the event never came.
        /// </summary>
        public float? FirstCanister, Touchdown;
        public bool TimeStoodStill;
        public CrashCause Cause;
    }

    /// <summary>Flies the template the store names, from the menu, until the run is decided and a second more.</summary>
    private Flight Fly(IPilot pilot)
    {
        var world = _f.World;
        world.Scenes.SetBuildList(GameContent.BuildList(ContentLibrary.Current));
        world.Scenes.LoadSceneNow(1);
        var tapper = new MenuTapper();
        var hand = new JoystickHand(pilot);
        var flight = new Flight();
        LessonsSystem? lessons = null;
        // MaxValue stands for "not decided"; adding a second to it changes nothing, so the loop
        // then runs to its limit.
        float t = 0, decided = float.MaxValue;
        var last = Lesson.None;
        // The limit of 90 seconds ends a flight that is never decided. Time counts from the menu
        // on, in steps of a sixtieth.
        for (; t < 90f && t < decided + 1f; t += 1f / 60f)
        {
            if (tapper.Done) hand.BeforeFrame(world);
            else tapper.BeforeFrame(world);
            _f.Frame();
            var run = Bootstrap.RunData;
            // While the menu is up there is no airplane to watch.
            if (run?.PlayerAirplaneComponent == null) continue;
            // Done once, on the first frame with an airplane; subscribing on every frame would
            // pile up handlers.
            if (lessons == null)
            {
                lessons = world.FindObjectOfType<LessonsSystem>(includeInactive: true)!;
                AirplaneListeners.Intact(run.PlayerAirplaneComponent, lessons).OnEnter += (_, other) =>
                {
                    if (other.CompareTag("Canister")) flight.FirstCanister ??= t;
                };
            }
            // Only a change counts, so a lesson that stays up is one entry. As last also falls
            // back to None, a lesson that comes up a second time is added again and the test for
            // repeats can see it.
            if (lessons.Showing != last && lessons.Showing != Lesson.None) flight.Shown.Add((lessons.Showing, t));
            if (lessons.Showing != Lesson.None && world.Clock.TimeScale != 1f) flight.TimeStoodStill = true;
            last = lessons.Showing;
            if (run.airplaneState == AirplaneState.Landing) flight.Touchdown ??= t;
            // The pattern covers both states before the && applies, and the check on decided keeps
            // the first moment.
            if (run.airplaneState is AirplaneState.Stopped or AirplaneState.Broken && decided == float.MaxValue) decided = t;
        }
        flight.Cause = world.FindObjectOfType<AirplaneDestructionSystem>(includeInactive: true)!.Cause;
        return flight;
    }

    private string? Stored => Prefs.HasKey(LessonsStore.Key) ? Prefs.GetString(LessonsStore.Key) : null;

    [Fact]
    public void EachLessonShowsOnceBeforeItsMechanicIsMetWithoutStoppingPlayAndALaunchLaterRemembersIt()
    {
        var first = Fly(new Autopilot());
        var shown = first.Shown.Select(s => s.Lesson).ToList();
        // Distinct keeps the order, so the two lists are equal only if no lesson came up twice.
        Assert.Equal(shown.Distinct(), shown);
        Assert.Contains(Lesson.Canisters, shown);
        Assert.Contains(Lesson.Lanes, shown);
        Assert.False(first.TimeStoodStill);
        // The canister lesson comes before the first canister is touched, the lanes' before the touchdown.
        Assert.True(first.Shown.Single(s => s.Lesson == Lesson.Canisters).At < first.FirstCanister, $"canisters at {first.FirstCanister}");
        Assert.True(first.Shown.Single(s => s.Lesson == Lesson.Lanes).At < first.Touchdown, $"touchdown at {first.Touchdown}");

        // Written under their own key when the run was decided; the player record knows nothing of them.
        Assert.Equal("[" + string.Join(",", LessonsStore.Known.Where(l => shown.Contains(l)).Select(l => $"\"{LessonsStore.Name(l)}\"")) + "]", Stored);
        Assert.DoesNotContain("lesson", Prefs.GetString(Bootstrap.saveKey), StringComparison.OrdinalIgnoreCase);

        _f.Relaunch();
        var again = Fly(new Autopilot());
        // The second flight may still show a lesson the first one never came to; only repeats are
        // barred.
        Assert.All(again.Shown, s => Assert.DoesNotContain(s.Lesson, shown));
    }

    [Fact]
    public void TheHazardLessonShowsAsTheAirplaneNearsTheEdgeOfTheLevel()
    {
        // The stick is held to one side for the whole flight, which carries the airplane out to
        // the edge.
        var flight = Fly(new HeldStick(new Vector2(-1, 0)));
        Assert.Equal(CrashCause.Edge, flight.Cause);
        Assert.Contains(flight.Shown, s => s.Lesson == Lesson.Hazards);
        Assert.Contains("hazards", Stored);
    }

    /// <summary>
    /// An unknown name in a sound list is skipped, but a list with anything other than strings is
    /// damaged as a whole: ["lanes", 2] gives None, not Lanes.
    /// </summary>
    [Theory]
    [InlineData("[\"canisters\", \"enemy\"]", Lesson.Canisters | Lesson.Enemy, false)]
    // A lesson of a later version is passed over; the others hold.
    [InlineData("[\"lanes\", \"loops\"]", Lesson.Lanes, false)]
    [InlineData("[]", Lesson.None, false)]
    [InlineData("[\"lanes\"", Lesson.None, true)]
    [InlineData("{\"lanes\": true}", Lesson.None, true)]
    [InlineData("[\"lanes\", 2]", Lesson.None, true)]
    [InlineData("\"lanes\"", Lesson.None, true)]
    [InlineData("", Lesson.None, true)]
    public void AStoredValueThatIsDamagedMeansNoneSeenWithOneLogLine(string stored, Lesson seen, bool damaged)
    {
        Prefs.SetString(LessonsStore.Key, stored);
        Assert.Equal(seen, LessonsStore.Seen);
        Assert.Equal(seen, LessonsStore.Seen); // read once per world
        var warnings = _f.Log.Messages(LogLevel.Warning).ToList();
        if (damaged) Assert.Contains("lessons", Assert.Single(warnings));
        else Assert.Empty(warnings);
    }

    [Fact]
    public void ADamagedValueIsWrittenOverWithTheLessonsShownSince()
    {
        Prefs.SetString(LessonsStore.Key, "{oops");
        LessonsStore.MarkSeen(Lesson.Enemy);
        // Marked after the enemy lesson but stored before it: the list has a fixed order, not the
        // order of marking.
        LessonsStore.MarkSeen(Lesson.Canisters);
        LessonsStore.Save();
        Assert.Equal("[\"canisters\",\"enemy\"]", Stored);
        _f.Relaunch();
        Assert.Equal(Lesson.Canisters | Lesson.Enemy, LessonsStore.Seen);
        // The one warning is for "{oops"; the value written over it reads back without another.
        Assert.Single(_f.Log.Messages(LogLevel.Warning));
    }
}
