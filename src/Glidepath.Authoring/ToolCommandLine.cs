using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;

namespace Glidepath.Authoring;

/// <summary>
/// How the tool reads its command line: verbs with their own options and help, the exit codes the designers' scripts
/// rely on (0 fine, 1 a content or level failure, 2 a usage error), and a usage error that shows the verb's own usage.
/// </summary>
public static class ToolCommandLine
{
    public const string ToolName = "Glidepath.Authoring";

    /// <summary>Help is laid out for this width whatever the terminal says, so it reads the same in a file or a test.</summary>
    public const int HelpWidth = 110;

    /// <summary>Parses <paramref name="args"/> against <paramref name="root"/> and runs what they ask for.</summary>
    public static int Invoke(Command root, IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // A path that starts with '@' is a path, not a file of further arguments.
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Action is ParseErrorAction)
        {
            var command = result.CommandResult.Command;
            foreach (var problem in result.Errors) error.WriteLine($"{Title(command)}: {problem.Message}");
            Usage(root, command, error);
            return 2;
        }
        return result.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>A usage error found once the arguments are read: the problem, then the verb's usage; exit code 2.</summary>
    public static int Refuse(ParseResult parsed, string problem)
    {
        var command = parsed.CommandResult.Command;
        var error = parsed.InvocationConfiguration.Error;
        error.WriteLine($"{Title(command)}: {problem}");
        Usage(parsed.RootCommandResult.Command, command, error);
        return 2;
    }

    /// <summary>The help of <paramref name="command"/> alone, as its own <c>--help</c> gives it.</summary>
    private static void Usage(Command root, Command command, TextWriter error)
    {
        var path = new List<string>();
        for (Symbol? s = command; s != null && s != root; s = s.Parents.FirstOrDefault()) path.Insert(0, s.Name);
        path.Add("--help");
        error.WriteLine();
        root.Parse(path).Invoke(new InvocationConfiguration { Output = error, Error = error });
    }

    /// <summary>The root of the tool's verbs, with help on every verb and the tool's version.</summary>
    public static Command Root(string description)
    {
        var root = new Command(ToolName, description);
        var help = new HelpOption();
        if (help.Action is HelpAction action) action.MaxWidth = HelpWidth;
        root.Options.Add(help);
        root.Options.Add(new Option<bool>("--version")
        {
            Description = "Show the tool's version",
            Arity = ArgumentArity.Zero,
            Action = new VersionAction(),
        });
        return root;
    }

    /// <summary>The informational version of this tool's assembly: the version and, from a git checkout, its commit.</summary>
    public static string Version =>
        typeof(ToolCommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ToolCommandLine).Assembly.GetName().Version?.ToString()
        ?? "unknown";

    /// <summary>"Glidepath.Authoring validate", as messages name the verb.</summary>
    public static string Title(Command command)
    {
        var names = new List<string>();
        for (Symbol? s = command; s != null; s = s.Parents.FirstOrDefault()) names.Add(s.Name);
        names.Reverse();
        return string.Join(' ', names);
    }

    /// <summary>A verb that reads its own arguments: every token after its name is handed to <paramref name="run"/> as it came.</summary>
    public static Command Passthrough(string name, string description, Func<IReadOnlyList<string>, TextWriter, TextWriter, int> run)
    {
        var rest = new Argument<string[]>("ARGS") { Arity = ArgumentArity.ZeroOrMore, Description = "read by the verb itself" };
        var command = new Command(name, description) { rest };
        command.TreatUnmatchedTokensAsErrors = false;
        command.SetAction(parsed =>
        {
            var tokens = new List<string>();
            bool after = false;
            foreach (var token in parsed.Tokens)
            {
                if (after) tokens.Add(token.Value);
                else after = token.Type == TokenType.Command && token.Value == name;
            }
            return run(tokens, parsed.InvocationConfiguration.Output, parsed.InvocationConfiguration.Error);
        });
        return command;
    }

    // ---------------------------------------------------------------- options the verbs share

    /// <summary>A whole number of at least <paramref name="min"/> (and at most <paramref name="max"/>).</summary>
    public static Option<int> NumberOption(string name, string helpName, string description, int defaultValue, int min = int.MinValue, int max = int.MaxValue) => new(name)
    {
        HelpName = helpName,
        Description = description,
        DefaultValueFactory = _ => defaultValue,
        CustomParser = result => ParseNumber(result, name, min, max) ?? defaultValue,
    };

    /// <summary>A whole number that may be left out.</summary>
    public static Option<int?> OptionalNumberOption(string name, string helpName, string description, int min = int.MinValue) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = result => ParseNumber(result, name, min, int.MaxValue),
    };

    /// <summary>A distance of 0 or more.</summary>
    public static Option<float> DistanceOption(string name, string helpName, string description, float defaultValue) => new(name)
    {
        HelpName = helpName,
        Description = description,
        DefaultValueFactory = _ => defaultValue,
        CustomParser = result =>
        {
            string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && value >= 0 && float.IsFinite(value)) return value;
            result.AddError($"{name} takes a distance of 0 or more, not '{text}'");
            return defaultValue;
        },
    };

    // Range errors and unreadable numbers both say what the option takes.
    private static int? ParseNumber(ArgumentResult result, string name, int min, int max)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max) return value;
        result.AddError($"{name} takes {Range(min, max)}, not '{text}'");
        return null;
    }

    /// <summary>A path that must not be blank.</summary>
    public static Option<string> PathOption(string name, string helpName, string description, bool required = false)
    {
        var option = new Option<string>(name) { HelpName = helpName, Description = description, Required = required };
        option.Validators.Add(result =>
        {
            if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string>())) result.AddError($"{name} needs a {helpName}, not a blank");
        });
        return option;
    }

    public static Option<int> SeedOption(string description = "the seed of the game's random generator") =>
        NumberOption("--seed", "N", description, defaultValue: 1);

    public static Option<string> ContentOption() =>
        PathOption("--content", "DIR", "the content folder to fly in (default: the folder holding the level file, else the one holding the current folder)");

    /// <summary>File arguments: at least one.</summary>
    public static Argument<string[]> FilesArgument(string description) =>
        Words(new Argument<string[]>("FILE") { Arity = ArgumentArity.OneOrMore, Description = description });

    /// <summary>
    /// Refuses a value that looks like an option: an argument takes any word, so a mistyped option would otherwise
    /// be read as a file or a level name.
    /// </summary>
    public static Argument<T> Words<T>(Argument<T> argument)
    {
        argument.Validators.Add(result =>
        {
            foreach (var token in result.Tokens)
                if (token.Value.StartsWith('-') && token.Value.Length > 1 && !char.IsAsciiDigit(token.Value[1])) result.AddError($"unknown option '{token.Value}'");
        });
        return argument;
    }

    private static string Range(int min, int max) => (min, max) switch
    {
        (int.MinValue, int.MaxValue) => "a whole number",
        (_, int.MaxValue) => $"a whole number of {Text(min)} or more",
        _ => $"a whole number from {Text(min)} to {Text(max)}",
    };

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private sealed class VersionAction : SynchronousCommandLineAction
    {
        public override bool ClearsParseErrors => true;

        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(Version);
            return 0;
        }
    }
}
