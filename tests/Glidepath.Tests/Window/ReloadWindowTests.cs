using System.Text.Json;
using Xunit.Abstractions;

namespace Glidepath.Tests.Window;

/// <summary>The designer's keys in the game's window: a level edited while it flies and reloaded with F5, and the free camera.</summary>
public class ReloadWindowTests(ITestOutputHelper log)
{
    private const string Spawn = "\"id\": \"spawn\", \"position\": [0, 45, 0]";

    [WindowFact]
    public void ALevelEditedWhileItFliesComesInAtF5AndTheNextRunStartsFromTheMovedSpawnPoint()
    {
        GameProcess.RequireDisplay();
        string folder = Directory.CreateTempSubdirectory("glidepath-window-").FullName;
        string level = Path.Combine(folder, "Draft.json");
        try
        {
            string shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "resources", "Levels", "Level1.json"));
            Assert.Contains(Spawn, shipped, StringComparison.Ordinal);
            File.WriteAllText(level, shipped);
            // A script's run watches only when asked to; the frames leave time for the edit, F5 and a second start, even
            // while the other test projects keep every core busy (the second flight still ends well before its landing).
            using var game = LiveGame.Start(["--tap-start", "--watch", "--level", level, "--frames", "900", "--report", "--data-dir", folder]);
            game.WaitFor("State changed to Game!");

            // Saved as editors do: a new file renamed over the old one.
            File.WriteAllText(level + ".new", shipped.Replace(Spawn, Spawn.Replace("[0, 45, 0]", "[20, 45, 0]", StringComparison.Ordinal), StringComparison.Ordinal));
            File.Move(level + ".new", level, overwrite: true);
            game.WaitFor("Draft.json changed and loads");
            game.TapKey("F5", "Reloaded the content (Draft.json)");
            game.WaitFor("State changed to Game!");

            var (exit, output, error) = game.Finish();
            Assert.True(exit == 0, $"exit {exit}: {error}");
            log.WriteLine(output);
            using var report = JsonDocument.Parse(output.Trim().Split('\n')[^1]);
            var root = report.RootElement;
            // The second run is under way, or (on a machine so busy that the edit and F5 came early in the frames) has
            // ended on the ground ahead: either way it started from the moved spawn point.
            Assert.Contains(root.GetProperty("gameState").GetString(), new[] { "Game", "Lose" });
            // No hand on the stick: the airplane flies straight on from where the edited level starts it.
            Assert.Equal(20f, root.GetProperty("airplane").GetProperty("x").GetSingle(), 0.5f);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void TheDemoSetsOutALevelFileAndTakesEachSaveAtOnceKeepingTheSceneWhenASaveIsBroken()
    {
        GameProcess.RequireDisplay();
        string folder = Directory.CreateTempSubdirectory("glidepath-window-").FullName;
        string level = Path.Combine(folder, "Draft.json");
        string png = Path.Combine(folder, "demo-level.png");
        try
        {
            string shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "resources", "Levels", "Level1.json"));
            File.WriteAllText(level, shipped);
            using (var demo = LiveGame.Start(["demo", "--level", level, "--watch", "--frames", "360", "--screenshot", png], GameProcess.Authoring))
            {
                demo.WaitFor("Watching ");
                File.WriteAllText(level, shipped.Replace(Spawn, Spawn.Replace("[0, 45, 0]", "[20, 45, 0]", StringComparison.Ordinal), StringComparison.Ordinal));
                demo.WaitFor("Reloaded the content (Draft.json)");
                File.WriteAllText(level, shipped.Replace("\"$type\": \"LevelComponent\",", "\"$type\": \"LevelComponent\", \"bogusField\": 3,", StringComparison.Ordinal));
                // Errors go to the error stream, read when the window has closed.
                var (exit, output, error) = demo.Finish();
                Assert.True(exit == 0, $"exit {exit}: {error}");
                log.WriteLine(output);
                Assert.Contains("could not be reloaded; the scene shown stays: ", error, StringComparison.Ordinal);
                Assert.Contains("Draft.json(", error, StringComparison.Ordinal);
                Assert.Contains("bogusField", error, StringComparison.Ordinal);
            }

            // The level stands in the window, seen from behind its start: its spring-green land below its sky.
            var picture = Picture.Load(png);
            int land = 0, lower = 0;
            for (int y = picture.Height / 2; y < picture.Height; y++)
                for (int x = 0; x < picture.Width; x++)
                {
                    var c = picture[x, y];
                    lower++;
                    if (c.G > c.R + 20 && c.G > c.B + 20) land++;
                }
            Assert.True(land > lower / 2, $"only {land} of {lower} pixels of the lower half are land");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void F3ShowsTheFlightFromAboveWhileTheGameWaitsWithTheKeysAlongTheBottom()
    {
        GameProcess.RequireDisplay();
        string folder = Directory.CreateTempSubdirectory("glidepath-window-").FullName;
        string png = Path.Combine(folder, "map.png");
        try
        {
            const int Frames = 240;
            using (var game = LiveGame.Start(["--tap-start", "--frames", Frames.ToString(), "--screenshot", png, "--report", "--data-dir", folder]))
            {
                game.WaitFor("State changed to Game!");
                game.TapKey("F3", "The free camera shows the map: the game waits under it");
                var (exit, output, error) = game.Finish();
                Assert.True(exit == 0, $"exit {exit}: {error}");
                log.WriteLine(output);
                using var report = JsonDocument.Parse(output.Trim().Split('\n')[^1]);
                var root = report.RootElement;
                // The world stepped only until F3: the window's frames went on without it.
                Assert.Equal("Game", root.GetProperty("gameState").GetString());
                Assert.InRange(root.GetProperty("frames").GetInt32(), 1, Frames - 60);
                Assert.False(root.GetProperty("paused").GetBoolean()); // held by the window, not by the game's pause
            }

            // From straight above the ground fills the picture below the flight's read-outs: no sky, no horizon.
            var picture = Picture.Load(png);
            int sky = 0, ground = 0, help = 0, middle = 0;
            for (int y = picture.Height / 5; y < picture.Height * 4 / 5; y++)
                for (int x = 0; x < picture.Width; x++)
                {
                    var c = picture[x, y];
                    middle++;
                    if (c.B > c.G && c.B > c.R + 40) sky++;
                    if (c.G > c.R + 20 && c.G > c.B + 20) ground++;
                }
            for (int y = picture.Height * 9 / 10; y < picture.Height; y++)
                for (int x = 0; x < picture.Width; x++)
                {
                    var c = picture[x, y];
                    if (c.R > 200 && c.G > 190 && c.B is > 110 and < 200) help++;
                }
            Assert.True(sky < middle / 50, $"{sky} sky-blue pixels: the view is not from above");
            Assert.True(ground > middle / 2, $"only {ground} of {middle} pixels are land");
            Assert.True(help > 300, $"the keys' strip is missing along the bottom ({help} pixels of its text)");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
