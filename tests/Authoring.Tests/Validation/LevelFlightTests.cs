/*
 * Flies the small level for real through LevelFlight and checks the outcome, the coins, the timing
 * and the account of what broke the airplane. Each test builds its own SmallLevel, some with the
 * scene or level text changed to force one particular ending, and disposes of it afterwards. A
 * flight runs the game on static state, namely Prefs.Store, Bootstrap.PlayerData and the current
 * World, so the first test reads that state during the flight and checks that the world is gone
 * after it. The last test compares a flight in this process with the same one in a worker process.
 */
using Glidepath.Authoring;
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Authoring.Tests.Validation;

public sealed class LevelFlightTests
{
    [Fact]
    public void AFlightPlaysTheTemplateFromASaveOfItsOwnInMemoryAndLeavesNothingBehind()
    {
        using var level = new SmallLevel();
        // Starts as a non-null word because null is the expected answer: a callback that never ran
        // would leave "unread" here and fail the test.
        string? file = "unread";
        int? template = null, won = null;
        var result = new LevelFlight
        {
            Level = level.Level1,
            OnStart = _ =>
            {
                file = Prefs.Store.FilePath;
                template = Bootstrap.PlayerData.LevelNumberToLoad;
                won = Bootstrap.PlayerData.LevelScore;
            },
        }.Fly();

        Assert.Equal(FlightOutcome.Win, result.Outcome);
        Assert.Equal("Stopped", result.AirplaneState);
        Assert.InRange(result.Seconds, 5, 25);
        Assert.Equal((15, 3, null), (result.Coins, result.Multiplier, result.Problem)); // the row's coins, stopped over the plate
        Assert.Equal(15, result.CoinRow); // three coins of five
        Assert.Equal((1, 0), (template, won));
        Assert.Null(file); // a store in memory: nothing of the flight reaches the disk
        Assert.Null(World.CurrentOrNull); // the flight's world went with it; the next one starts afresh
    }

    [Theory]
    [InlineData(FlightInput.HeldLeft, 15, FlightOutcome.Lose, "Broken")]
    [InlineData(FlightInput.Autopilot, 144, FlightOutcome.Win, "Stopped")]
    public void TheOutcomeIsReadWhenTheAirplaneStandsOrBreaks(FlightInput input, int fps, FlightOutcome outcome, string state)
    {
        using var level = new SmallLevel();
        var result = new LevelFlight { Level = level.Level1, Input = input, Fps = fps }.Fly();
        Assert.Equal((outcome, state), (result.Outcome, result.AirplaneState));
    }

    [Fact]
    public void AFlightThatOutlastsItsTimeIsUnfinished()
    {
        using var level = new SmallLevel();
        var result = new LevelFlight { Level = level.Level1, TimeLimit = 2 }.Fly();
        Assert.Equal((FlightOutcome.Unfinished, "Flying"), (result.Outcome, result.AirplaneState));
        // The clock is checked between frames, so the flight may run slightly past its limit of 2
        // s.
        Assert.InRange(result.Seconds, 2, 2.1);
    }

    [Fact]
    public void AGameThatLeavesTheStandingAirplaneUndecidedIsNamed()
    {
        // With CheckWinSystem inactive the airplane still lands, but nothing moves the game on to
        // its win state.
        using var undecided = new SmallLevel(scene => scene.Replace("""{ "name": "CheckWinSystem", """, """{ "name": "CheckWinSystem", "active": false, """));
        var result = new LevelFlight { Level = undecided.Level1 }.Fly();
        // The outcome is still a win, since it follows from the airplane's state; the game's
        // silence is reported only in Problem.
        Assert.Equal((FlightOutcome.Win, "Stopped"), (result.Outcome, result.AirplaneState));
        Assert.Equal("the game did not switch to its win or lose state within 1 s of the airplane's Stopped", result.Problem);
    }

    [Fact]
    public void ALostFlightNamesWhatBrokeTheAirplaneAndWhere()
    {
        // A boulder standing across the glide, well before the runway.
        using var blocked = new SmallLevel(changeLevel: level => level.Replace("""{ "name": "Checkpoints",""",
            """{ "template": "Props/Rock", "name": "Boulder", "position": [0, 0, 30], "scale": [12, 40, 12] }, { "name": "Checkpoints","""));
        var hit = new LevelFlight { Level = blocked.Level1 }.Fly();
        Assert.Equal((FlightOutcome.Lose, "Level1/Boulder"), (hit.Outcome, hit.Hit));
        // The boulder is centred at z 30 and scaled up, so the airplane meets its near side before
        // reaching the centre.
        Assert.InRange(hit.HitZ!.Value, 15, 30);
        Assert.Equal(FormattableString.Invariant($"hit 'Level1/Boulder' at z {hit.HitZ:0.0}"), hit.DescribeHit());

        // Held to one side, the airplane leaves a narrow allowed volume and its dive ends on the ground beyond it.
        using var narrow = new SmallLevel(changeGameScene: scene => scene.Replace("\"_maxDistanceX\": 50", "\"_maxDistanceX\": 8"));
        var edge = new LevelFlight { Level = narrow.Level1, Input = FlightInput.HeldLeft }.Fly();
        Assert.Equal((FlightOutcome.Lose, FlightResult.Edge), (edge.Outcome, edge.Hit));

        using var level = new SmallLevel();
        // Within the wide one, the low glide turned hard aside meets the ground first.
        var ground = new LevelFlight { Level = level.Level1, Input = FlightInput.HeldLeft }.Fly();
        Assert.Equal((FlightOutcome.Lose, FlightResult.Ground), (ground.Outcome, ground.Hit));
        Assert.InRange(ground.HitZ!.Value, 1, 200);

        var won = new LevelFlight { Level = level.Level1 }.Fly();
        // Hit and HitZ are filled only for a broken airplane, so a win must leave both null.
        Assert.Equal((FlightOutcome.Win, null, null), (won.Outcome, won.Hit, won.HitZ));
    }

    [Fact]
    public void AWorkerProcessFliesWhatTheToolFliesByNumberOrFromAFile()
    {
        using var level = new SmallLevel();
        // Trial.json has the same text as level one but a name no configuration lists, so the loop
        // covers both ways of loading: by number and from a file.
        var trial = LevelTarget.OfFile(level.Write("resources/Levels/Trial.json", File.ReadAllText(level.Level1.File)), level.Root);
        foreach (var (target, input) in ((LevelTarget, FlightInput)[])[(level.Level1, FlightInput.Autopilot), (trial, FlightInput.HeldLeft)])
        {
            // Both sides need the same seed to be comparable. Fps is left at its default here and
            // given as 60 to the worker; the equality below covers Fps too, so the default must be
            // 60.
            var here = new LevelFlight { Level = target, Input = input, Seed = 5 }.Fly();
            var there = FlightWorker.Fly(new FlightJob(target, input, 60), seed: 5);
            Assert.Equal(here, there);
        }
    }
}
