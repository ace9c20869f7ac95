using System.Collections.Concurrent;
using System.Diagnostics;

namespace Glidepath.Tests.Window;

/// <summary>The level editor in a real window, driven by xdotool as a designer's mouse and keys would.</summary>
[Collection(WindowCollection.Name)]
public class EditorWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private static string Xdo(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return text.Trim();
    }

    /// <summary>The editor's own lines ("edit: ready", "edit: selected: ...", "edit: saved ..."), as it writes them.</summary>
    private sealed class Journal
    {
        private readonly BlockingCollection<string> _lines = new();
        private readonly List<string> _seen = new();

        public Journal(Process process) => _ = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line) _lines.Add(line);
            _lines.CompleteAdding();
        });

        /// <summary>Reads on until a line holding <paramref name="text"/>; the editor's doing, never the clock's.</summary>
        public string WaitFor(string text)
        {
            var deadline = DateTime.UtcNow + Patience;
            while (DateTime.UtcNow < deadline && !_lines.IsCompleted)
            {
                if (!_lines.TryTake(out var line, TimeSpan.FromMilliseconds(100))) continue;
                _seen.Add(line);
                if (line.Contains(text, StringComparison.Ordinal)) return line;
            }
            Assert.Fail($"the editor did not write '{text}'; it wrote:\n{string.Join('\n', _seen)}");
            return "";
        }
    }

    [WindowFact]
    public void OpensLevelOneSelectsACoinRowMovesItAndSaves()
    {
        GameProcess.RequireDisplay();
        string content = Directory.CreateTempSubdirectory("glidepath-edit-").FullName;
        try
        {
            string shipped = Engine.ContentLibrary.GameContentRoot;
            foreach (string file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
            {
                string copy = Path.Combine(content, Path.GetRelativePath(shipped, file));
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.Copy(file, copy);
            }
            string level = Path.Combine(content, "resources/Levels/Level1.json");
            string before = File.ReadAllText(level);
            var start = GameProcess.StartInfo(["edit", "1", "--content", content, "--size", "1280x800", "--frames", "3600"], GameProcess.Authoring);
            using var editor = Process.Start(start)!;
            try
            {
                var journal = new Journal(editor);
                journal.WaitFor("edit: ready: resources/Levels/Level1.json");
                string window = Xdo("search", "--sync", "--onlyvisible", "--name", "Glidepath editor").Split('\n')[0];
                Assert.NotEmpty(window);
                // A hand's pace: the press and the release a few frames apart, as the window notes a mouse's buttons.
                void Click(int x, int y)
                {
                    Xdo("mousemove", "--window", window, x.ToString(), y.ToString());
                    Thread.Sleep(50);
                    Xdo("mousedown", "1");
                    Thread.Sleep(50);
                    Xdo("mouseup", "1");
                    Thread.Sleep(50);
                }
                // Search the tree for the first coin row and pick it there.
                // Typed text comes from the keyboard's own events, which go to the window with the focus.
                Xdo("windowraise", window);
                Xdo("windowfocus", "--sync", window);
                Click(130, 56);
                Xdo("type", "--delay", "30", "Row Take-off");
                Xdo("key", "Return");
                journal.WaitFor("edit: search: Row Take-off");
                Click(100, 80);
                journal.WaitFor("/Row Take-off");
                // Frame it, then drag it across the ground from the middle of the view, where it stands now.
                Xdo("key", "f");
                Xdo("mousemove", "--window", window, "640", "400");
                Thread.Sleep(50);
                Xdo("mousedown", "1");
                for (int x = 650; x <= 720; x += 10)
                {
                    Xdo("mousemove", "--window", window, x.ToString(), "400");
                    Thread.Sleep(30);
                }
                Xdo("mouseup", "1");
                journal.WaitFor("edit: move 1 object");
                Xdo("key", "ctrl+s"); // to the focused window: a modifier held with a key comes through the keyboard itself
                journal.WaitFor("edit: saved resources/Levels/Level1.json");
                string after = File.ReadAllText(level);
                // The row moved: its place is written under its name, and nothing else of the file changed.
                var old = before.Split('\n').ToList();
                var now = after.Split('\n').ToList();
                int name = now.FindIndex(l => l.Contains("\"name\": \"Row Take-off\""));
                Assert.True(name >= 0);
                Assert.Contains("\"position\"", now[name + 1]);
                now.RemoveAt(name + 1);
                Assert.Equal(old, now);
            }
            finally
            {
                if (!editor.HasExited) editor.Kill(entireProcessTree: true);
                editor.WaitForExit();
            }
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}
