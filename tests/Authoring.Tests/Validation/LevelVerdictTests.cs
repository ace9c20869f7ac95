/*
 * Checks the rules that turn a level's flights into a list of problems, using hand-made results
 * instead of real flights. Good returns seven results that pass, each case changes that list in
 * one respect, and the theory expects either no problem or exactly the one named. A last test
 * checks the single line of JSON in which a worker hands its result back.
 */
using Glidepath.Authoring;

namespace Glidepath.Authoring.Tests.Validation;

public class LevelVerdictTests
{
    private static FlightResult Autopilot(int fps, FlightOutcome outcome = FlightOutcome.Win, int coins = 10, int row = 5, string? problem = null) =>
        new() { Level = "Level1", Input = FlightInput.Autopilot, Fps = fps, Outcome = outcome, Coins = coins, CoinRow = row, Seconds = 30, AirplaneState = "Stopped", Problem = problem };

    /// <summary>
    /// Coins and CoinRow stay 0 here. The unchanged list passes although 0 and the autopilot's 10
    /// are more than a row apart, so only the autopilot's coins are compared with each other.
    /// </summary>
    private static FlightResult Held(FlightInput input, FlightOutcome outcome) =>
        new() { Level = "Level1", Input = input, Fps = 60, Outcome = outcome, Seconds = 10, AirplaneState = outcome == FlightOutcome.Win ? "Stopped" : "Broken" };

    /// <summary>A level flown as it should be: the autopilot wins everywhere with 10 coins, two of the three losing hands lose.</summary>
    private static List<FlightResult> Good() =>
    [
        Autopilot(15), Autopilot(30), Autopilot(60), Autopilot(144),
        Held(FlightInput.HeldLeft, FlightOutcome.Lose), Held(FlightInput.HeldRight, FlightOutcome.Win), Held(FlightInput.Straight, FlightOutcome.Lose),
    ];

    /// <summary>
    /// Cases change flights by index, so they rely on the order in Good: 0 to 3 are the autopilot
    /// at 15, 30, 60 and 144 fps, 4 to 6 are held left, held right and straight. With a row worth 5
    /// coins, 10 against 15 is just allowed and 10 against 16 is not. A null problem means that the
    /// level passes.
    /// </summary>
    public static TheoryData<string, Action<List<FlightResult>>, string?> Cases => new()
    {
        { "as flown", _ => { }, null },
        { "coins a row apart", f => f[3] = Autopilot(144, coins: 15), null },
        { "lost at 144 fps", f => f[3] = Autopilot(144, FlightOutcome.Lose), "the autopilot lost at 144 fps" },
        {
            "broken on a rock",
            f => f[1] = Autopilot(30, FlightOutcome.Lose) with { AirplaneState = "Broken", Hit = "Level1/Rocks/Rock 2", HitZ = 88.04 },
            "the autopilot lost at 30 fps: it hit 'Level1/Rocks/Rock 2' at z 88.0"
        },
        {
            "still gliding",
            f => f[0] = Autopilot(15, FlightOutcome.Unfinished) with { AirplaneState = "Flying", Seconds = 180 },
            "the autopilot did not finish (still Flying after 180 s) at 15 fps"
        },
        { "no worker", f => f[1] = Autopilot(30, FlightOutcome.Failed, problem: "the worker did not start"), "the autopilot could not fly (the worker did not start) at 30 fps" },
        { "coins more than a row apart", f => f[2] = Autopilot(60, coins: 16), "the autopilot's coins differ by more than one coin row (5 coins): 10 at 15 fps, 16 at 60 fps" },
        { "a rate left out", f => f.RemoveAt(1), "the autopilot was not flown at 30 fps" },
        {
            "every hand wins",
            f =>
            {
                // Held right already wins in Good, so turning the other two into wins leaves no
                // hand that loses.
                f[4] = Held(FlightInput.HeldLeft, FlightOutcome.Win);
                f[6] = Held(FlightInput.Straight, FlightOutcome.Win);
            },
            "no losing input loses it: left won, right won, straight won"
        },
        { "an error logged", f => f[2] = Autopilot(60, problem: "the game logged an error: boom"), "autopilot 60 fps: the game logged an error: boom" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ALevelPassesWhenTheAutopilotWinsAtEveryRateWithinACoinRowAndAHandLoses(string name, Action<List<FlightResult>> change, string? problem)
    {
        // Good builds a new list on each call, so one case's change can't reach the next.
        var flights = Good();
        change(flights);
        var problems = LevelVerdict.Problems(flights);
        // The whole list is compared, so a fault that is reported twice or brings a second problem
        // with it fails the case.
        if (problem == null) Assert.True(problems.Count == 0, name + ": " + string.Join("; ", problems));
        else Assert.Equal([problem], problems);
    }

    [Fact]
    public void AResultCrossesFromTheWorkerAsOneLineUnchangedAndOtherLinesAreNoResult()
    {
        var result = Autopilot(144, FlightOutcome.Lose, coins: 7) with { Multiplier = 3, Problem = "a \"quoted\" problem", Hit = FlightResult.Edge, HitZ = 12.5, File = "/a/b c.json" };
        string line = result.ToJson();
        // The worker's result is recognised line by line among the game's log lines, so a line
        // break inside the JSON would split it.
        Assert.DoesNotContain('\n', line);
        Assert.Equal(result, FlightResult.FromJson(line));
        Assert.Null(FlightResult.FromJson("[info] State changed to Game!"));
    }
}
