using System.Diagnostics;

namespace Glidepath.Tests.Window;

/// <summary>The level editor in a real window, driven by xdotool as a designer's mouse and keys would.</summary>
[Collection(WindowCollection.Name)]
public class EditorWindowTests
{
    private static void Xdo(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit(5000);
    }

    private static string XdoOut(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return text.Trim();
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
            var start = GameProcess.StartInfo(["edit", "1", "--content", content, "--size", "1280x800", "--frames", "1800"], GameProcess.Authoring);
            using var editor = Process.Start(start)!;
            try
            {
                string window = "";
                for (int i = 0; i < 100 && window.Length == 0; i++)
                {
                    Thread.Sleep(100);
                    window = XdoOut("search", "--name", "Glidepath editor").Split('\n')[0];
                }
                Assert.NotEmpty(window);
                Thread.Sleep(1500);
                void Click(int x, int y)
                {
                    Xdo("mousemove", "--window", window, x.ToString(), y.ToString());
                    Thread.Sleep(80);
                    Xdo("mousedown", "1");
                    Thread.Sleep(80);
                    Xdo("mouseup", "1");
                    Thread.Sleep(150);
                }
                // Search the tree for the first coin row and pick it there.
                Click(130, 56);
                Xdo("type", "--delay", "30", "Row Take-off");
                Thread.Sleep(300);
                Click(100, 80);
                // Frame it, then drag it across the ground with the move handle's plane from the middle of the view.
                Xdo("key", "--window", window, "f");
                Thread.Sleep(400);
                Xdo("mousemove", "--window", window, "640", "400");
                Thread.Sleep(100);
                Xdo("mousedown", "1");
                for (int x = 640; x <= 720; x += 10)
                {
                    Xdo("mousemove", "--window", window, x.ToString(), "400");
                    Thread.Sleep(40);
                }
                Xdo("mouseup", "1");
                Thread.Sleep(300);
                Xdo("key", "--window", window, "ctrl+s");
                string after = before;
                for (int i = 0; i < 50 && after == before; i++)
                {
                    Thread.Sleep(100);
                    after = File.ReadAllText(level);
                }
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
