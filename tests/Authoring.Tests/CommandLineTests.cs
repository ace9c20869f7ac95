/*
 * Drives the authoring tool through its command line in process and looks at the exit code and the
 * text written to each stream. Run wraps Tool.Run with two string writers, and most tests compare
 * its three results. Verbs feeds the theories on help and bad options and is also walked by the
 * test of the tool's own help. The last two tests go beneath Run: one adds a verb of its own to
 * the command tree, the other asks how the tool recognises its executable.
 */
using System.Reflection;
using Tool = Glidepath.Authoring.Program;

namespace Glidepath.Authoring.Tests;

/// <summary>The tool's command line: help and version, usage errors that show the verb's own usage, exit codes.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// A new verb belongs in this list, or its help and its handling of bad options go untested.
    /// </summary>
    public static readonly TheoryData<string> Verbs = new(["check", "format", "generate", "clear", "place", "components", "demo", "validate", "preview", "sounds", "icon", "stress", "fuzz"]);

    /// <summary>
    /// Fresh writers for each call keep the streams apart, so a test can require that one of them
    /// stayed empty.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Tool.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void TheToolsHelpListsEveryVerbButTheWorkersOwn()
    {
        foreach (string help in (string[])["--help", "-h"])
        {
            var (code, output, error) = Run(help);
            // Help that was asked for is a success: it goes to the output with code 0 and leaves
            // the error stream empty.
            Assert.Equal((0, ""), (code, error));
            Assert.Contains("Usage:\n  Glidepath.Authoring [command] [options]", output);
            // The line break and two spaces tie the match to the start of an entry in the list, so
            // a verb mentioned only in another's description does not count.
            foreach (string verb in Verbs) Assert.Matches($@"\n  {verb}\b", output);
            Assert.DoesNotContain("validate-flight", output);
            Assert.DoesNotContain("fuzz-worker", output);
        }
    }

    [Theory]
    [MemberData(nameof(Verbs))]
    public void EveryVerbAnswersHelpWithItsOwnUsage(string verb)
    {
        var (code, output, error) = Run(verb, "--help");
        Assert.Equal((0, ""), (code, error));
        Assert.Contains($"Usage:\n  Glidepath.Authoring {verb}", output);
        Assert.DoesNotContain("Commands:", output); // the tool's list of verbs is not the verb's usage
    }

    [Theory]
    [MemberData(nameof(Verbs))]
    public void ABadOptionPrintsTheVerbsUsageAloneWithExitCodeTwo(string verb)
    {
        // The error must name '--bogus' whatever else is wrong with the call, as with preview,
        // which also lacks its required --out here.
        var (code, output, error) = Run(verb, "--bogus", "a.json");
        // Code 2 marks a usage error, apart from the 1 that check returns for bad content, and the
        // output stays empty so that a script reading it gets no usage text.
        Assert.Equal((2, ""), (code, output));
        Assert.StartsWith($"Glidepath.Authoring {verb}: ", error);
        Assert.Contains("'--bogus'", error);
        Assert.Contains($"Usage:\n  Glidepath.Authoring {verb}", error);
        Assert.DoesNotContain("Commands:", error);
    }

    /// <summary>
    /// Several values sit just outside the range, such as 0 for --jobs, which starts at 1, and 9
    /// for --scale, which ends at 8. The other arguments of the --scale row are valid, so the scale
    /// alone is at fault.
    /// </summary>
    [Theory]
    [InlineData("validate --jobs 0", "--jobs takes a whole number of 1 or more, not '0'")]
    [InlineData("validate --seed x", "--seed takes a whole number, not 'x'")]
    [InlineData("preview 1 --out level.png --scale 9", "--scale takes a whole number from 1 to 8, not '9'")]
    [InlineData("preview 1", "Option '--out' is required")]
    [InlineData("preview 1 2 --out level.png", "Unrecognized command or argument '2'")]
    [InlineData("preview 1 --out level.jpg", "--out level.jpg: the picture is a .png file")]
    [InlineData("stress a.json --out b.json --corridor -1", "--corridor takes a distance of 0 or more, not '-1'")]
    [InlineData("check", "Required argument missing for command: 'check'")]
    [InlineData("validate --content /nowhere/at/all", "--content /nowhere/at/all: no such folder")]
    public void ValuesOutOfRangeAreUsageErrorsThatSayWhatTheOptionTakes(string args, string problem)
    {
        // Arguments are cut at each space, so a row cannot hold a value with a space in it. The
        // first word is the verb, whose usage is expected below.
        var (code, _, error) = Run(args.Split(' '));
        Assert.Equal(2, code);
        Assert.Contains(problem, error);
        Assert.Contains($"Usage:\n  Glidepath.Authoring {args.Split(' ')[0]}", error);
    }

    [Fact]
    public void TheVersionIsTheAssemblysInformationalVersion()
    {
        var (code, output, _) = Run("--version");
        string expected = typeof(Tool).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        // The line break is written as the platform has it, so the carriage return is dropped
        // before comparing.
        Assert.Equal((0, expected + "\n"), (code, output.Replace("\r", "")));
    }

    [Fact]
    public void AVerbThatReadsItsOwnArgumentsGetsThemAsTheyCame()
    {
        var root = Tool.Commands();
        IReadOnlyList<string>? seen = null;
        // The handler returns 3, a code distinct from success (0), refused content (1) and a usage
        // error (2), so getting it back shows that the handler ran and its result was passed on.
        root.Subcommands.Add(ToolCommandLine.Passthrough("echo", "hands its arguments back", (args, _, _) =>
        {
            seen = args;
            return 3;
        }));
        // The arguments have shapes a parser might act on: an option nobody declared, a negative
        // number, a name with an at sign and a value with a space. They must arrive unchanged and
        // in order, without the verb itself.
        Assert.Equal(3, ToolCommandLine.Invoke(root, ["echo", "--any", "-7", "@file", "x y"], TextWriter.Null, TextWriter.Null));
        Assert.Equal(["--any", "-7", "@file", "x y"], seen);
    }

    /// <summary>
    /// Dropping the extension blindly would go wrong: 'Glidepath.Authoring.exe' becomes
    /// 'Glidepath.Authoring', but 'Glidepath.Authoring' becomes 'Glidepath', the game. The .dll and
    /// the dotnet host are refused as well.
    /// </summary>
    [Theory]
    [InlineData("/opt/glidepath/Glidepath.Authoring", true)]
    [InlineData("/opt/glidepath/Glidepath.Authoring.exe", true)]
    [InlineData("/opt/glidepath/Glidepath", false)] // the game, which the dot in the tool's name would make look alike
    [InlineData("/opt/glidepath/Glidepath.Authoring.dll", false)]
    [InlineData("/usr/share/dotnet/dotnet", false)]
    public void TheToolKnowsItsOwnExecutableToStartItsWorkers(string executable, bool itself)
    {
        Assert.Equal(itself, ToolProcess.IsTool(executable));
    }
}
