using System.Collections.Concurrent;
using Glidepath.Authoring;
using Glidepath.Engine;

namespace Glidepath.Authoring.Tests.Validation;

public sealed class ValidateVerbTests : IDisposable
{
    private readonly StageContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>Flights as a worker would report them: the autopilot wins with as many coins as the level's number, the hands lose.</summary>
    private static FlightResult Flown(FlightJob job) => new()
    {
        Level = job.Level,
        Input = job.Input,
        Fps = job.Fps,
        Outcome = job.Input == FlightInput.Autopilot ? FlightOutcome.Win : FlightOutcome.Lose,
        Coins = job.Level,
        Seconds = 30,
    };

    [Fact]
    public void EveryLevelIsFlownAtEachRateAndWithEachHandAndTheTableSaysWhichFail()
    {
        var flown = new ConcurrentBag<FlightJob>();
        var output = new StringWriter();

        int code = ValidateVerb.Validate(_content.Catalog, [1, 2, 7], job =>
        {
            flown.Add(job);
            return job is { Level: 2, Fps: 144, Input: FlightInput.Autopilot } ? Flown(job) with { Outcome = FlightOutcome.Lose } : Flown(job);
        }, jobs: 3, output);

        Assert.Equal(1, code);
        foreach (int level in (int[])[1, 2])
        {
            var mine = flown.Where(j => j.Level == level).ToList();
            Assert.Equal([15, 30, 60, 144], mine.Where(j => j.Input == FlightInput.Autopilot).Select(j => j.Fps).Order());
            Assert.Equal([FlightInput.HeldLeft, FlightInput.HeldRight, FlightInput.Straight], mine.Where(j => j.Input != FlightInput.Autopilot).Select(j => j.Input).Order());
        }
        Assert.DoesNotContain(flown, j => j.Level == 7);

        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("validate: 3 levels, 14 flights, 3 workers", lines[0]);
        Assert.Matches(@"^level\s+flight\s+outcome\s+coins\s+multiplier\s+time$", lines[1]);
        Assert.Matches(@"^Stage1\s+autopilot 15 fps\s+win\s+1\s+x1\s+30\.0 s$", lines[2]);
        Assert.Matches(@"^Stage1\s+held left\s+lose\s+1\s+-\s+30\.0 s$", lines[6]);
        Assert.Equal("Stage1: passes", lines[9]);
        Assert.Matches(@"^Stage2\s+autopilot 144 fps\s+lose", lines[13]);
        Assert.Equal(["Stage2: FAILS", "- the autopilot lost at 144 fps"], lines[17..19]);
        Assert.Equal(["Stage7: FAILS", "- no level template at resources/Stages/Stage7.json"], lines[19..21]);
        Assert.Equal("3 levels checked: 2 fail (Stage2, Stage7)", lines[^1]);
    }

    [Fact]
    public void AllLevelsPassingEndsWellAndSaysSo()
    {
        var output = new StringWriter();
        Assert.Equal(0, ValidateVerb.Validate(_content.Catalog, [3], Flown, jobs: 8, output));
        Assert.EndsWith("1 level checked: all pass", output.ToString().TrimEnd());
    }

    [Theory]
    [InlineData("Level999", "the game never loads template 999")]
    [InlineData("nowhere", "'nowhere' names no level")]
    [InlineData("--jobs", "bad option '--jobs'")]
    [InlineData("--jobs 0", "bad option '--jobs' 0")]
    [InlineData("--fast", "bad option '--fast'")]
    public void BadLevelsAndOptionsAreRefusedBeforeAnythingFlies(string args, string problem)
    {
        var error = new StringWriter();
        Assert.Equal(2, ValidateVerb.Run(args.Split(' '), new StringWriter(), error));
        Assert.Contains(problem, error.ToString());
    }

    [Fact]
    public void EveryShippedLevelPasses()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ValidateVerb.Run([], output, error);
        string table = output.ToString();
        Assert.True(code == 0, table + error);
        var catalog = LevelCatalog.Read(ContentLibrary.ForGame());
        foreach (int level in catalog.Numbers)
        {
            string name = catalog.NameOf(level);
            Assert.Equal(7, table.Split('\n').Count(line => line.StartsWith(name + " ", StringComparison.Ordinal)));
            Assert.Contains(name + ": passes", table);
        }
    }
}
