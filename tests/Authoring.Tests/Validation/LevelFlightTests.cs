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
        string? file = "unread";
        int? template = null, won = null;
        var result = new LevelFlight
        {
            Level = 1,
            ContentRoot = level.Root,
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
        var result = new LevelFlight { Level = 1, Input = input, Fps = fps, ContentRoot = level.Root }.Fly();
        Assert.Equal((outcome, state), (result.Outcome, result.AirplaneState));
    }

    [Fact]
    public void AFlightThatOutlastsItsTimeIsUnfinished()
    {
        using var level = new SmallLevel();
        var result = new LevelFlight { Level = 1, TimeLimit = 2, ContentRoot = level.Root }.Fly();
        Assert.Equal((FlightOutcome.Unfinished, "Flying"), (result.Outcome, result.AirplaneState));
        Assert.InRange(result.Seconds, 2, 2.1);
    }

    [Fact]
    public void AGameThatLeavesTheStandingAirplaneUndecidedIsNamed()
    {
        using var undecided = new SmallLevel(scene => scene.Replace("""{ "name": "CheckWinSystem", """, """{ "name": "CheckWinSystem", "active": false, """));
        var result = new LevelFlight { Level = 1, ContentRoot = undecided.Root }.Fly();
        Assert.Equal((FlightOutcome.Win, "Stopped"), (result.Outcome, result.AirplaneState));
        Assert.Equal("the game did not switch to its win or lose state within 1 s of the airplane's Stopped", result.Problem);
    }
}
