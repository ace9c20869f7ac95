/*
 * Tests the validate command at three depths. Validator is run with a stubbed Fly delegate, so
 * that scheduling, the table and the JSON report can be checked without flying; FlightProgress is
 * run on a made-up clock; and ValidateVerb.Run is run on copies of the game's content and on the
 * content itself, with real flights. A level takes seven flights, four autopilot rates and three
 * held inputs, and many of the counts below rest on that. Run returns 0 when every level passes, 1
 * when one fails and 2 when the arguments are refused.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Glidepath.Authoring;
using Glidepath.Authoring.Tests.Preview;
using Glidepath.Engine;

namespace Glidepath.Authoring.Tests.Validation;

public sealed class ValidateVerbTests : IDisposable
{
    private readonly StageContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>Flights as a worker would report them: the autopilot wins with as many coins as the level's number, the hands lose on the ground.</summary>
    private static FlightResult Flown(FlightJob job) => new()
    {
        Level = job.Level.Name,
        File = job.Level.File,
        Input = job.Input,
        Fps = job.Fps,
        Outcome = job.Input == FlightInput.Autopilot ? FlightOutcome.Win : FlightOutcome.Lose,
        Coins = job.Level.Number ?? 0,
        Seconds = 30,
        Hit = job.Input == FlightInput.Autopilot ? null : FlightResult.Ground,
        HitZ = job.Input == FlightInput.Autopilot ? null : 120.25,
    };

    /// <summary>
    /// Takes its target from the catalog without looking for a file, so Stage(7) is a valid target
    /// whose template is missing.
    /// </summary>
    private LevelTarget Stage(int n) => LevelTarget.Of(_content.Catalog, n);

    /// <summary>
    /// Trims each line and drops empty ones, so expectations built on it carry no indentation and
    /// don't depend on the platform's line ending.
    /// </summary>
    private static string[] Lines(StringWriter output) =>
        output.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void EveryLevelIsFlownAtEachRateAndWithEachHandAndTheTableSaysWhichFail()
    {
        // Fly is called from several workers at once, so the jobs are gathered in a thread-safe
        // bag. Their order is not fixed, which is why the checks sort them first.
        var flown = new ConcurrentBag<FlightJob>();
        var output = new StringWriter();

        var report = new Validator
        {
            Fly = job =>
            {
                flown.Add(job);
                return job is { Fps: 144, Input: FlightInput.Autopilot } && job.Level.Number == 2
                    ? Flown(job) with { Outcome = FlightOutcome.Lose, Hit = "Stage2/Rocks/Rock 4", HitZ = 61.96 }
                    : Flown(job);
            },
            Jobs = 3,
            ContentRoot = _content.Root,
        }.Validate([Stage(1), Stage(2), Stage(7)], output);

        Assert.Equal([true, false, false], report.Levels.Select(l => l.Passes));
        foreach (int level in (int[])[1, 2])
        {
            var mine = flown.Where(j => j.Level.Number == level).ToList();
            Assert.Equal([15, 30, 60, 144], mine.Where(j => j.Input == FlightInput.Autopilot).Select(j => j.Fps).Order());
            Assert.Equal([FlightInput.HeldLeft, FlightInput.HeldRight, FlightInput.Straight], mine.Where(j => j.Input != FlightInput.Autopilot).Select(j => j.Input).Order());
        }
        Assert.DoesNotContain(flown, j => j.Level.Number == 7);

        // Progress lines share this writer with the table and are removed first, so that the
        // indexes below hold: 0 is the summary, 1 the header, 2 to 8 Stage1's flights, 9 its
        // verdict, 10 to 16 Stage2's flights, 17 and 18 its verdict and problem, 19 and 20 those
        // of Stage7.
        var lines = Lines(output).Where(line => !line.StartsWith("flown ", StringComparison.Ordinal)).ToArray();
        // Stage7 has no file to load, so it counts as a level but adds no flights: 2 levels of 7
        // flights make 14.
        Assert.Equal("validate: 3 levels, 14 flights, 3 workers; 1 level not flown: its file does not load", lines[0]);
        Assert.Matches(@"^level\s+flight\s+outcome\s+coins\s+multiplier\s+time\s+what broke the airplane$", lines[1]);
        Assert.Matches(@"^Stage1\s+autopilot 15 fps\s+win\s+1\s+x1\s+30\.0 s$", lines[2]);
        // The coins are the level's number, as Flown reports them, and z 120.25 is shown rounded
        // to 120.3.
        Assert.Matches(@"^Stage1\s+held left\s+lose\s+1\s+-\s+30\.0 s\s+hit the ground at z 120\.3$", lines[6]);
        Assert.Equal("Stage1: passes", lines[9]);
        // Row 13 is the fourth of Stage2's flights, which start at 10: the autopilot's rates come
        // first, in rising order.
        Assert.Matches(@"^Stage2\s+autopilot 144 fps\s+lose\s+2\s+-\s+30\.0 s\s+hit 'Stage2/Rocks/Rock 4' at z 62\.0$", lines[13]);
        Assert.Equal(["Stage2: FAILS", "- the autopilot lost at 144 fps: it hit 'Stage2/Rocks/Rock 4' at z 62.0"], lines[17..19]);
        Assert.Equal(["Stage7: FAILS", "- no level template at resources/Stages/Stage7.json"], lines[19..21]);
        Assert.Equal("3 levels checked: 2 fail (Stage2, Stage7)", lines[^1]);
    }

    [Fact]
    public void ALevelWhoseFileDoesNotLoadIsReportedOnceAndNotFlown()
    {
        // Overwrites a template that the catalog already lists, so the level is still found and
        // fails only when its file is loaded. The misspelt "_roads" begins at column 65 of the
        // single line, the position the message must give.
        _content.Write("resources/Stages/Stage2.json", """{ "name": "Stage2", "components": [{ "$type": "LevelComponent", "_roads": 1 }] }""");
        var flown = new ConcurrentBag<FlightJob>();
        var output = new StringWriter();

        var report = new Validator { Fly = job => { flown.Add(job); return Flown(job); } }.Validate([Stage(1), Stage(2)], output);

        Assert.DoesNotContain(flown, j => j.Level.Number == 2);
        // Only Stage1 is flown: four autopilot rates and three held inputs.
        Assert.Equal(7, flown.Count);
        string text = output.ToString();
        const string Problem = "resources/Stages/Stage2.json(1,65): error: object 'Stage2', field 'LevelComponent._roads': LevelComponent has no field '_roads'; did you mean '_road'?";
        Assert.Single(text.Split('\n'), line => line.Contains(Problem, StringComparison.Ordinal));
        // Uses the raw text instead of Lines, because the two-space indent of the problem is part
        // of what is checked.
        Assert.Contains("Stage2: FAILS\n  - " + Problem + "\n", text.Replace("\r", ""));
        Assert.DoesNotContain(text.Split('\n'), line => line.StartsWith("Stage2 ", StringComparison.Ordinal)); // no flight rows
        Assert.Equal((false, false), (report.Levels[1].Flown, report.Levels[1].Passes));
        Assert.Equal([Problem], report.Levels[1].Problems);
    }

    [Fact]
    public void TheJsonTableReadsBackAsWritten()
    {
        // The report mixes what could get lost in writing: a negative seed, a problem holding
        // quotes and a line break, null and filled hits, and a level that was not flown beside one
        // that was.
        var report = new Validator
        {
            Fly = job => job.Input == FlightInput.Straight ? Flown(job) with { Outcome = FlightOutcome.Unfinished, AirplaneState = "Flying", Problem = "the game logged an error: \"x\"\n" } : Flown(job),
            Seed = -4,
        }.Validate([Stage(3), Stage(7)], TextWriter.Null);

        string json = report.ToJson();
        var read = ValidationReport.FromJson(json);

        Assert.Equal(report.Seed, read.Seed);
        Assert.Equal(report.Flights, read.Flights); // every field of every flight
        Assert.Equal(report.Levels.Count, read.Levels.Count);
        // Record equality compares a list member by reference, and the lists read back are new
        // objects. Both sides therefore get this same empty list for the comparison, and the
        // problems are compared item by item on their own.
        IReadOnlyList<string> none = [];
        for (int i = 0; i < report.Levels.Count; i++)
        {
            Assert.Equal(report.Levels[i] with { Problems = none }, read.Levels[i] with { Problems = none });
            Assert.Equal(report.Levels[i].Problems, read.Levels[i].Problems);
        }
        Assert.Equal(json, read.ToJson());
        Assert.Contains("\"outcome\": \"unfinished\"", json);
        Assert.Contains("\"input\": \"heldLeft\"", json);
        Assert.Contains("\"hit\": \"the ground\"", json);
    }

    [Fact]
    public void ProgressIsOneLineRewrittenOnATerminalAndATenthALineElsewhere()
    {
        var now = TimeSpan.Zero;
        var terminal = new StringWriter();
        // The clock reads the captured variable, so the loop moves time on by assigning to it.
        var shown = new FlightProgress(terminal, terminal: true, total: 4, clock: () => now);
        foreach (int seconds in (int[])[1, 1, 3, 4])
        {
            now = TimeSpan.FromSeconds(seconds);
            shown.Flown();
        }
        // The second flight ends within the interval of the first: its line waits for the next.
        const string Third = "flown 3 of 4 flights in 3.0 s, about 1.0 s left";
        // The time left is the average per flight so far times the flights remaining: 1 flight in
        // 1.0 s leaves 3 x 1.0 s, and 3 flights in 3.0 s leave 1.0 s. A carriage return doesn't
        // erase, so the shorter last line is padded to cover the end of the one before it.
        Assert.Equal("\rflown 1 of 4 flights in 1.0 s, about 3.0 s left\r" + Third + "\r" + "flown 4 of 4 flights in 4.0 s".PadRight(Third.Length) + "\n",
            terminal.ToString().Replace("\r\n", "\n"));

        var log = new StringWriter();
        // The clock stands at 42 s, so only the count of flights can trigger a line.
        var plain = new FlightProgress(log, terminal: false, total: 84, clock: () => TimeSpan.FromSeconds(42));
        for (int i = 0; i < 84; i++) plain.Flown();
        var lines = Lines(log);
        Assert.Equal(10, lines.Length);
        // A tenth of 84 is 8.4, first reached by flight 9. The 75 flights left at 42/9 s each take
        // 350 s.
        Assert.Equal("flown 9 of 84 flights in 42 s, about 350 s left", lines[0]);
        Assert.Equal("flown 84 of 84 flights in 42 s", lines[^1]);
        Assert.DoesNotContain('\r', log.ToString().Replace("\r\n", "\n"));
    }

    [Fact]
    public void ACopyOfALevelWithItsRunwayMovedFailsFromItsFileAndItsPictureShowsTheMovedRunway()
    {
        using var copy = new ContentCopy();
        // The runway is moved 300 units sideways, out of the autopilot's reach. Carriage returns
        // are stripped from both literals so that they match the file's text whatever line endings
        // this source has.
        string file = copy.Change("resources/Levels/Level3.json", text => text.Replace("""
            "id": "road",
                  "tag": "Road",
                  "position": [6, 0.05, 550],
            """.Replace("\r", ""), """
            "id": "road",
                  "tag": "Road",
                  "position": [306, 0.05, 550],
            """.Replace("\r", "")));
        string json = Path.Combine(copy.Root, "table.json");
        var output = new StringWriter();
        var error = new StringWriter();

        // No --content: the copy's folder is found from the file, not the content built beside the tool.
        int code = ValidateVerb.Run([file, "--json", json], output, error);

        // Code 1 reports a level that fails, not a command that went wrong; both writers are put
        // in the message to show which happened.
        Assert.True(code == 1, output.ToString() + error);
        string table = output.ToString();
        Assert.Contains("Level3: FAILS", table);
        // What the airplane hits first depends on the level's layout, so any of the three kinds of
        // hit is accepted.
        Assert.Matches(@"the autopilot lost at 15 fps: it hit (the edge of the level|the ground|'[^']+') at z \d+\.\d", table);
        Assert.Contains($"  Level3: resources/Levels/Level3.json in {copy.Root}", table);
        var report = ValidationReport.FromJson(File.ReadAllText(json));
        Assert.Equal(7, report.Flights.Count);
        Assert.All(report.Flights, f => Assert.Equal((file, FlightOutcome.Lose), (f.File, f.Outcome)));
        Assert.All(report.Flights, f => Assert.NotNull(f.Hit));
        // Level3 keeps its template number although it was given as a file, because the copy's own
        // configuration names it.
        Assert.Equal((3, copy.Root, false), (report.Levels[0].Template, report.Levels[0].Content, report.Levels[0].Passes));

        string picture = Path.Combine(copy.Root, "Level3.png");
        var drawn = new StringWriter();
        // The preview returns 0 even though the flight it draws is lost: a lost flight is
        // something to draw, not an error.
        Assert.Equal(0, PreviewVerb.Run([file, "--out", picture], drawn, error));
        Assert.StartsWith($"{picture}: Level3 ({file}), ", drawn.ToString());
        Assert.Contains("the autopilot's flight: lose after", drawn.ToString());

        // The finder starts from the default content, so the file alone must lead it to the copy.
        var level = new LevelFinder(ContentRoots.Default(Directory.GetCurrentDirectory()), rootGiven: false).Find(file);
        var (snapshot, _) = PreviewVerb.Fly(level, seed: 1);
        var runway = snapshot.Pieces.Single(p => p.Kind == PieceKind.Runway);
        Assert.Equal(306f, runway.Center.X, 0.5f);
        // The pieces are seen from above, so a hull point's Y is the level's z; the middle of the
        // runway's extent is its z of 550, which the change left alone.
        Assert.Equal(550f, (runway.Hull.Min(p => p.Y) + runway.Hull.Max(p => p.Y)) / 2, 0.5f);
    }

    [Fact]
    public void ANewLevelThatNoConfigurationNamesIsValidatedFromItsFile()
    {
        using var copy = new ContentCopy();
        // Level5 is known to pass, so under a new name it should pass too; the name inside the
        // text is changed along with the file's.
        string file = copy.Write("resources/Levels/Level99.json", File.ReadAllText(copy.PathOf("resources/Levels/Level5.json")).Replace("\"Level5\"", "\"Level99\""));
        var output = new StringWriter();
        var error = new StringWriter();

        int code = ValidateVerb.Run([file], output, error);

        string table = output.ToString();
        Assert.True(code == 0, table + error);
        Assert.Contains($"  Level99: resources/Levels/Level99.json in {copy.Root}, which the configuration does not name: flown in place of a first launch's level", table);
        Assert.Equal(7, table.Split('\n').Count(line => line.StartsWith("Level99 ", StringComparison.Ordinal)));
        Assert.Contains("Level99: passes", table);

        // By its name it is still refused: the game never loads it.
        var refused = new StringWriter();
        // The folder is given here so that the refusal can find Level99's file and suggest it.
        Assert.Equal(2, ValidateVerb.Run(["Level99", "--content", copy.Root], TextWriter.Null, refused));
        Assert.Contains($"the game never loads template 99 (it loads 1 to 12); to fly its file anyway, give the file: {file}", refused.ToString());
    }

    [Theory]
    [InlineData("Level999", "the game never loads template 999")]
    [InlineData("nowhere", "'nowhere' names no level")]
    [InlineData("nowhere.json", "nowhere.json: no such file")]
    [InlineData("--jobs", "Required argument missing for option: '--jobs'")]
    [InlineData("--jobs 0", "--jobs takes a whole number of 1 or more, not '0'")]
    [InlineData("--fast", "unknown option '--fast'")]
    public void BadLevelsAndOptionsAreRefusedBeforeAnythingFlies(string args, string problem)
    {
        var error = new StringWriter();
        var output = new StringWriter();
        // Splitting at spaces turns "--jobs 0" into an option with a value, while "--jobs" alone
        // has none; the two give different messages.
        Assert.Equal(2, ValidateVerb.Run(args.Split(' '), output, error));
        Assert.Contains(problem, error.ToString());
        // An empty output shows that the refusal came before the table or any progress line was
        // begun.
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void EveryShippedLevelPasses()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // With no level named, the command takes every level of the catalog, which the loop below
        // confirms by name.
        int code = ValidateVerb.Run(["--content", ContentLibrary.GameContentRoot], output, error);
        string table = output.ToString();
        Assert.True(code == 0, table + error);
        var catalog = LevelCatalog.Read(ContentLibrary.ForGame());
        foreach (int level in catalog.Numbers)
        {
            string name = catalog.NameOf(level);
            // The space after the name keeps Level1 from also counting the rows of Level10, and
            // passes over the verdict line, where a colon follows the name.
            Assert.Equal(7, table.Split('\n').Count(line => line.StartsWith(name + " ", StringComparison.Ordinal)));
            Assert.Contains(name + ": passes", table);
        }
    }
}
