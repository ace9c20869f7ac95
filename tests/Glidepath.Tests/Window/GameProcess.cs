using System.Diagnostics;

namespace Glidepath.Tests.Window;

/// <summary>Runs the built game executable (or the authoring tool), copied next to the tests, as its own process, as a player would.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    private static bool NoDisplay => string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Why the window tests are skipped here, or null when they run: wherever there is a display, and always in
    /// CI, where a missing display is a failure to report rather than a reason to skip.
    /// </summary>
    public static string? SkipReason =>
        NoDisplay && Environment.GetEnvironmentVariable("CI") != "true"
            ? "no DISPLAY (start Xvfb and set DISPLAY to run the window tests)"
            : null;

    /// <summary>Fails at once, naming the cause, where CI reached a window test without a display.</summary>
    public static void RequireDisplay()
    {
        if (NoDisplay) Assert.Fail("CI has no DISPLAY for the window tests: .ci/run should have started Xvfb");
    }

    public const string Game = "Glidepath.dll";
    public const string Authoring = "Glidepath.Authoring.dll";

    /// <summary>How to start the executable with these arguments, its output and errors read by the caller.</summary>
    public static ProcessStartInfo StartInfo(IReadOnlyList<string> args, string executable = Game)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, executable);
        Assert.True(File.Exists(dll), $"{executable} is not built next to the tests: {dll}");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    public static Result Run(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment = null, string executable = Game)
    {
        var start = StartInfo(args, executable);
        if (environment != null)
            foreach (var (name, value) in environment)
            {
                if (value == null) start.Environment.Remove(name);
                else start.Environment[name] = value;
            }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit within a minute: {string.Join(' ', args)}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}
