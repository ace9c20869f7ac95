using System.Collections.Concurrent;
using System.Diagnostics;

namespace Glidepath.Tests.Window;

/// <summary>
/// The game running in its window while the test plays it through the window's own input: keys are sent to the
/// game's window (found by its process), whatever window has the focus. The test waits on what the game writes,
/// never on the clock.
/// </summary>
internal sealed class LiveGame : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();
    private readonly List<string> _seen = new();
    private readonly Task<string> _error;
    private string? _window;

    private LiveGame(Process process)
    {
        _process = process;
        _error = process.StandardError.ReadToEndAsync();
        _ = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line) _lines.Add(line);
            _lines.CompleteAdding();
        });
    }

    public IReadOnlyList<string> Seen => _seen;

    public static LiveGame Start(IReadOnlyList<string> args, string executable = GameProcess.Game)
    {
        Assert.True(Tool("xdotool", "version").Exit == 0, "the window tests press keys with xdotool (.ci/run installs it)");
        return new LiveGame(Process.Start(GameProcess.StartInfo(args, executable)) ?? throw new InvalidOperationException("could not start the game"));
    }

    /// <summary>Reads the game's output until a line with <paramref name="text"/> comes; fails if the game ends first.</summary>
    public string WaitFor(string text)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            if (!_lines.TryTake(out var line, TimeSpan.FromMilliseconds(100)))
            {
                if (_lines.IsCompleted) break;
                continue;
            }
            _seen.Add(line);
            if (line.Contains(text, StringComparison.Ordinal)) return line;
        }
        Assert.Fail($"the game did not write '{text}'; it wrote:\n{string.Join('\n', _seen)}\n{(_process.HasExited ? _error.Result : "")}");
        return "";
    }

    /// <summary>
    /// Taps a key in the game's window (pressed and let go), then waits for the game to write <paramref name="text"/>.
    /// The key goes to the game's own window, not to whichever window has the focus: on a shared display another
    /// window (another test's game) may take the focus at any moment. One tap is one press for the game however the
    /// two events fall between its frames, so nothing is sent twice and nothing waits on the clock.
    /// </summary>
    public void TapKey(string key, string text)
    {
        string window = Window();
        Xdotool("keydown", "--window", window, key);
        Xdotool("keyup", "--window", window, key);
        WaitFor(text);
    }

    /// <summary>
    /// Clicks the primary button at a point of the game's window, the press and the release sent at once (as a
    /// touchpad's tap sends them), then waits for the game to write <paramref name="text"/>.
    /// </summary>
    public void ClickAt(int x, int y, string text)
    {
        string window = Window();
        Xdotool("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Xdotool("click", "--window", window, "1");
        WaitFor(text);
    }

    /// <summary>Waits for the game to end by itself and gives its exit code, the rest of its output and its errors.</summary>
    public (int Exit, string Output, string Error) Finish()
    {
        if (!_process.WaitForExit(Patience)) Assert.Fail("the game did not end by itself");
        _process.WaitForExit();
        foreach (var line in _lines.GetConsumingEnumerable()) _seen.Add(line);
        return (_process.ExitCode, string.Join('\n', _seen), _error.Result);
    }

    private string Window()
    {
        if (_window != null) return _window;
        var found = Tool("xdotool", "search", "--all", "--sync", "--pid", _process.Id.ToString(), "--name", "^Glidepath$");
        Assert.True(found.Exit == 0 && found.Output.Trim().Length > 0, $"the game's window was not found: {found.Output}");
        return _window = found.Output.Trim().Split('\n')[0];
    }

    private static void Xdotool(params string[] args)
    {
        var run = Tool("xdotool", args);
        Assert.True(run.Exit == 0, $"xdotool {string.Join(' ', args)} failed: {run.Output}");
    }

    private static (int Exit, string Output) Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
            if (!process.WaitForExit(TimeSpan.FromSeconds(30))) process.Kill();
            return (process.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
