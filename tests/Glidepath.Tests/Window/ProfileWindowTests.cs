/*
 * Runs the game as its own process for 90 frames with profiling and a report, then checks what it
 * printed. The profile table is found by its title and read row by row in a fixed order, and the
 * JSON report is taken from the last line. The data folder is temporary and is deleted even when a
 * check fails.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Glidepath.Tests.Window;

public class ProfileWindowTests(ITestOutputHelper log)
{
    [WindowFact]
    public void AProfiledFlightPrintsTheTableOfItsFramesPartsWithTheSceneDrawsAndTheReportSaysWhenTheFirstFrameShowed()
    {
        GameProcess.RequireDisplay();
        string folder = Directory.CreateTempSubdirectory("glidepath-profile-").FullName;
        try
        {
            var run = GameProcess.Run(["--tap-start", "--frames", "90", "--profile", "--report", "--data-dir", folder]);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
            log.WriteLine(run.Output);
            var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            int top = Array.FindIndex(lines, l => l.StartsWith("frame profile: ", StringComparison.Ordinal));
            Assert.True(top >= 0, "no profile table in the output");
            // Every frame but the first, as in the frame times.
            Assert.StartsWith("frame profile: 89 frames, each part waited for the GPU", lines[top]);

            // The order is part of the check: "input" is expected two lines below the title and
            // "(wait)" thirteen below.
            string[] parts = ["input", "step", "sky", "collect", "opaque", "shadow", "transparent", "world layers", "UI", "swap", "frame", "(wait)"];
            var rows = new Dictionary<string, string>();
            for (int i = 0; i < parts.Length; i++)
            {
                string row = lines[top + 2 + i];
                Assert.StartsWith(parts[i] + " ", row);
                rows[parts[i]] = row;
            }
            // In flight the solid scene is drawn in several batches, each copy of several triangles.
            var opaque = Regex.Match(rows["opaque"], @"(\d+) /\s*\d+\s+(\d+) /\s*\d+\s+(\d+) /\s*\d+$");
            // A row ends in three "a / b" pairs, and the pattern, anchored at the end, captures
            // the first number of each: batches, copies, triangles.
            Assert.True(opaque.Success, rows["opaque"]);
            Assert.True(int.Parse(opaque.Groups[1].Value) > 1, rows["opaque"]);
            // Strictly more, so a row with one triangle per copy fails.
            Assert.True(long.Parse(opaque.Groups[3].Value) > int.Parse(opaque.Groups[2].Value), rows["opaque"]);
            var shadow = Regex.Match(rows["shadow"], @"(\d+) /\s*\d+\s+(\d+) /\s*\d+\s+(\d+) /\s*\d+$");
            Assert.True(shadow.Success, rows["shadow"]);
            // The shadows: soft footprints for most casters and shaped ones for the airplane and the large props.
            Assert.True(int.Parse(shadow.Groups[1].Value) >= 1, rows["shadow"]);
            // Ten shadow copies need at least twenty triangles; exactly two each is enough here,
            // unlike in the opaque row.
            Assert.True(long.Parse(shadow.Groups[3].Value) >= 2 * long.Parse(shadow.Groups[2].Value), rows["shadow"]);

            // Empty entries were dropped in the split, so a trailing newline does not hide the
            // report, which has to be the last thing printed.
            using var report = JsonDocument.Parse(lines[^1]);
            Assert.Equal("Game", report.RootElement.GetProperty("gameState").GetString());
            Assert.True(report.RootElement.GetProperty("firstFrameMs").GetDouble() > 0);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
