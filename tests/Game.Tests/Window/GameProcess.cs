using System.Diagnostics;

namespace Glidepath.Game.Tests.Window;

/// <summary>Runs the built game executable (or the authoring tool), copied next to the tests, as its own process, as a player would.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>
    /// True when a window can be opened here; false (with the reason) when the window tests should be skipped.
    /// In CI a missing display is a failure, not a skip.
    /// </summary>
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (Environment.GetEnvironmentVariable("CI") == "true")
            Assert.Fail("CI has no DISPLAY for the window tests: .ci/run should have started Xvfb");
        reason = "skipped: no DISPLAY (start Xvfb and set DISPLAY to run the window tests)";
        return false;
    }

    public const string Game = "Glidepath.dll";
    public const string Authoring = "Glidepath.Authoring.dll";

    public static Result Run(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment = null, string executable = Game)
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
