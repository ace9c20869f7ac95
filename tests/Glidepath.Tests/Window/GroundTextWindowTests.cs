using System.Text.Json;

namespace Glidepath.Tests.Window;

/// <summary>The multipliers painted on the win plates, as the window draws them.</summary>
public class GroundTextWindowTests
{
    // A white runway with one x5 plate ahead and to the right of the airplane's line, seen from the start of the flight.
    private const string Level = """
        {
          "name": "PlateLevel",
          "components": [
            { "$type": "LevelComponent", "_playerSpawnPoint": { "ref": "spawn" }, "_obstaclesParent": { "ref": "obstacles" }, "_road": { "ref": "road" } }
          ],
          "children": [
            { "name": "Spawn", "id": "spawn", "position": [0, 20, 0] },
            { "name": "Obstacles", "id": "obstacles" },
            {
              "name": "Road", "id": "road", "tag": "Road", "position": [0, 0.05, 200], "scale": [40, 0.1, 400],
              "components": [{ "$type": "BoxCollider" }, { "$type": "MeshRenderer", "color": "#ffffffff" }]
            },
            { "template": "Props/WinPlates/X5", "position": [8, 0.16, 120] }
          ]
        }
        """;

    private static bool IsPlate((byte R, byte G, byte B) c) => c.R > 150 && c.G < 110 && c.B < 110;

    private static bool IsInk((byte R, byte G, byte B) c) => c.R < 90 && c.G < 90 && c.B < 90;

    [WindowFact]
    public void ThePlatesMultiplierIsPaintedInsideItsLaneReadingTheRightWayRound()
    {
        GameProcess.RequireDisplay();
        string folder = Directory.CreateTempSubdirectory("glidepath-window-").FullName;
        string png = Path.Combine(folder, "plate.png"), level = Path.Combine(folder, "PlateLevel.json");
        try
        {
            File.WriteAllText(level, Level);
            var run = GameProcess.Run(["--level", level, "--tap-start", "--frames", "20", "--screenshot", png, "--report", "--data-dir", folder]);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
            using (var report = JsonDocument.Parse(run.Output.Trim().Split('\n')[^1]))
                Assert.Equal("Flying", report.RootElement.GetProperty("airplaneState").GetString());

            // Ink with the plate's red on both sides of it in its row: painted on the plate, not anything else dark.
            var picture = Picture.Load(png);
            var ink = new List<(int X, int Y)>();
            for (int y = 0; y < picture.Height; y++)
            {
                for (int x = 8; x < picture.Width - 8; x++)
                {
                    if (!IsInk(picture[x, y])) continue;
                    bool left = false, right = false;
                    for (int d = 1; d <= 8; d++)
                    {
                        left |= IsPlate(picture[x - d, y]);
                        right |= IsPlate(picture[x + d, y]);
                    }
                    if (left && right) ink.Add((x, y));
                }
            }
            Assert.True(ink.Count > 300, $"hardly any text on the plate ({ink.Count} pixels)");
            Assert.True(ink.Average(p => p.X) > picture.Width * 0.55, "the text is not on the plate to the right of the line");

            // The nearer label is the larger one, lower on the screen. Its top rows are the top of the 5, which stands
            // taller than the x beside it: they lie to the right of the label's middle unless the text is mirrored.
            int split = (ink.Min(p => p.Y) + ink.Max(p => p.Y)) / 2;
            var near = ink.Where(p => p.Y > split).ToList();
            int top = near.Min(p => p.Y), height = near.Max(p => p.Y) - top;
            double middle = (near.Min(p => p.X) + near.Max(p => p.X)) / 2.0;
            double topX = near.Where(p => p.Y <= top + height / 8).Average(p => p.X);
            Assert.True(topX > middle, $"the top of the text lies at x {topX:F0}, left of its middle {middle:F0}: it reads mirrored");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
