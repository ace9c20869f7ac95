using System.Diagnostics;
using System.Globalization;
using System.Text;
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Tests;

/// <summary>
/// The game's save loop in a child process (Glidepath.SaveLoop), killed at random moments: what a save has written
/// must survive the kill, and the next launch must find a sound store.
/// </summary>
public class CrashSafetyTests : IDisposable
{
    private const int Kills = 40;
    private const int Seed = 14;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glidepath-crash-" + Guid.NewGuid().ToString("N"));
    private readonly List<SaveLoop> _loops = new();

    public void Dispose()
    {
        foreach (var loop in _loops) loop.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A running save loop; its output is read line by line, its errors kept for the failure message.</summary>
    private sealed class SaveLoop : IDisposable
    {
        private readonly Process _process;
        private readonly StringBuilder _errors = new();

        public SaveLoop(string folder)
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "Glidepath.SaveLoop.dll");
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", ["exec", dll, folder])
            {
                RedirectStandardInput = true, // the loop ends by itself when this closes
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            _process = Process.Start(start)!;
            _process.ErrorDataReceived += (_, e) =>
            {
                lock (_errors) _errors.AppendLine(e.Data);
            };
            _process.BeginErrorReadLine();
        }

        public string Line() => _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the save loop ended: " + Errors);

        public int Saved() => int.Parse(Line(), CultureInfo.InvariantCulture);

        public string Errors
        {
            get
            {
                lock (_errors) return _errors.ToString();
            }
        }

        public void Kill()
        {
            _process.Kill(); // SIGKILL: no handler, no flush, as a crash or a power switch would do to the process
            _process.WaitForExit();
        }

        public void Dispose()
        {
            if (!_process.HasExited) Kill();
            _process.Dispose();
        }
    }

    private SaveLoop Start()
    {
        var loop = new SaveLoop(_folder);
        _loops.Add(loop);
        return loop;
    }

    /// <summary>Opens the store as the next launch would: a sound file, no partial writes left, the counter saved.</summary>
    private int NextLaunchFinds()
    {
        using var log = Log.Capture();
        using var store = PreferenceStore.Open(_folder);
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Null(store.ReadOnlyReason);
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
        if (!store.HasKey(Bootstrap.saveKey)) return 0;
        return RecordJson.FromJson<PlayerData>(store.GetString(Bootstrap.saveKey)).SessionCounter;
    }

    [Fact]
    public void KilledAtRandomMomentsTheSaveNeverGoesBackwards()
    {
        var random = new Random(Seed);
        int stored = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            var loop = Start();
            int saved = stored;
            // One kill in eight lands while the loop starts up and opens the store; the others after some saves.
            if (random.Next(8) != 0)
            {
                Assert.Equal($"open {stored}", loop.Line());
                for (int n = random.Next(25); n > 0; n--) saved = loop.Saved();
            }
            loop.Kill();

            int found = NextLaunchFinds();
            Assert.True(found >= saved, $"kill {kill}: the store holds {found}, but {saved} had been saved");
            Assert.True(found >= stored, $"kill {kill}: the store went back from {stored} to {found}");
            stored = found;
        }
        Assert.True(stored > Kills, $"the loops saved only up to {stored}");
        Assert.Empty(Directory.GetFiles(_folder, "*.damaged-*"));
    }

    [Fact]
    public void ASecondCopyOfTheGamePlaysWithoutSavingAndNeverTouchesTheSave()
    {
        var first = Start();
        Assert.Equal("open 0", first.Line());
        first.Saved();
        using (var log = Log.Capture())
        using (var here = PreferenceStore.Open(_folder))
        {
            Assert.NotNull(here.ReadOnlyReason);
            Assert.Contains("in use by another copy of the game", Assert.Single(log.Messages(LogLevel.Warning)));
        }

        var second = Start();
        Assert.Equal($"read-only: the save in {_folder} is in use by another copy of the game", second.Line());
        first.Kill();
        int kept = NextLaunchFinds();

        // The second copy counts on from what it read, past what the first kept; none of it reaches the disk.
        while (second.Saved() <= kept + 20) { }
        second.Kill();
        Assert.Equal(kept, NextLaunchFinds());
    }
}
