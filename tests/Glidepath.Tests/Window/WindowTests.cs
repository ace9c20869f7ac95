/*
 * Runs the built programs as separate processes and judges them by what a user would see: exit
 * code, console output and, where a window opens, a screenshot. Each test works in a temporary
 * folder, starts the program through GameProcess or LiveGame, and checks the exit code before the
 * JSON report and the pixels, so a failed start shows its error text first. The picture checks go
 * through ForEach, which hands the pixels of a wanted colour to a callback that counts them and
 * sums their positions. Counts are asserted before any average is taken, because an average
 * divides by the count.
 */
using System.Text.Json;
using Xunit.Abstractions;

namespace Glidepath.Tests.Window;

/// <summary>
/// xUnit builds a new instance for each test, so the tests share no fields but the log, whose lines
/// land in the result of the test that wrote them.
/// </summary>
public class WindowTests(ITestOutputHelper log)
{
    [WindowFact]
    public void DemoScreenshotShowsSceneAirplaneBankingRightPlusXOnTheRightAndInterface()
    {
        // Called before the folder is made and outside the try, so a failure here leaves nothing
        // to delete.
        GameProcess.RequireDisplay();
        string folder = Directory.CreateTempSubdirectory("glidepath-window-").FullName;
        string png = Path.Combine(folder, "demo.png");
        try
        {
            var run = GameProcess.Run(["demo", "--frames", "20", "--screenshot", png, "--report"], executable: GameProcess.Authoring);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
            // The report is the last line of the output, after whatever else the program printed.
            // Trim has to come first: a closing newline would make the last piece of the split
            // empty, and parsing that throws.
            using (var report = JsonDocument.Parse(run.Output.Trim().Split('\n')[^1]))
            {
                Assert.Equal(20, report.RootElement.GetProperty("frames").GetInt32());
                Assert.True(report.RootElement.GetProperty("fpsMedian").GetDouble() > 0);
                log.WriteLine(run.Output.Trim());
            }

            var picture = Picture.Load(png);
            // No size is asked for, so this also pins the demo's default window to 540 by 960.
            Assert.Equal((540, 960), (picture.Width, picture.Height));
            AssertNotBlank(picture);
            AssertWingsLeanRight(picture);
            AssertHangarOnTheRight(picture);
            AssertInterfaceOnTop(picture);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void TheGameOpensOnTheMenuWithItsStartButtonBelowTheTitleInAPortraitAndALandscapeWindow()
    {
        GameProcess.RequireDisplay();
        string folder = Directory.CreateTempSubdirectory("glidepath-window-").FullName;
        try
        {
            // Both shapes run because the layout limits below are fractions of the window: the
            // button must cover a twentieth of it, which is 25920 pixels at 540 by 960 and 46080
            // at 1280 by 720.
            foreach (var (width, height) in new[] { (540, 960), (1280, 720) })
            {
                string png = Path.Combine(folder, $"menu-{width}x{height}.png");
                string[] size = width == 540 ? [] : ["--size", $"{width}x{height}"]; // the first at the window's default size
                var run = GameProcess.Run([.. size, "--frames", "30", "--screenshot", png, "--report", "--data-dir", folder]);
                Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
                using (var report = JsonDocument.Parse(run.Output.Trim().Split('\n')[^1]))
                    Assert.Equal("Menu", report.RootElement.GetProperty("gameState").GetString());

                var picture = Picture.Load(png);
                Assert.Equal((width, height), (picture.Width, picture.Height));
                // buttonTop starts at the largest int so that the first button pixel replaces it.
                // The button pass must run before the title pass, which uses buttonTop as its
                // lower limit.
                int button = 0, title = 0, buttonTop = int.MaxValue;
                long buttonY = 0, titleY = 0;
                // The three channel differences are added and must stay under 20, which leaves
                // room for slight shading: (250, 180, 45) is 5 + 2 + 6 = 13 away and counts, (245,
                // 175, 45) is 10 + 7 + 6 = 23 away and does not.
                ForEach(picture, c => Math.Abs(c.R - 0xff) + Math.Abs(c.G - 0xb6) + Math.Abs(c.B - 0x27) < 20, (x, y) =>
                {
                    button++;
                    buttonY += y;
                    buttonTop = Math.Min(buttonTop, y);
                });
                // The title's white letters, below the level's plate at the top.
                ForEach(picture, c => c.R > 235 && c.G > 235 && c.B > 235, (x, y) =>
                {
                    // Leaves out the top sixth (y up to 160 in the 960 high window) and everything
                    // from the button's first row down, so white lettering on the button is not
                    // taken for the title.
                    if (y <= height / 6 || y >= buttonTop) return;
                    title++;
                    titleY += y;
                });
                Assert.True(button > width * height / 20, $"{width}x{height}: the start button is missing ({button} pixels)");
                Assert.True(title > width * height / 200, $"{width}x{height}: the title is missing ({title} white pixels above the button)");
                // Compares average heights, with y growing downwards: in the 960 high window the
                // button's mean must lie more than 120 pixels below the title's.
                Assert.True(buttonY / button > titleY / title + height / 8, $"{width}x{height}: the start button is not well below the title");
                Assert.True(buttonY / button < height * 0.8, $"{width}x{height}: the start button sits at the bottom edge");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void TappingStartFliesTheAirplaneOverTheLevelUnderTheFollowCamera()
    {
        GameProcess.RequireDisplay();
        string folder = Directory.CreateTempSubdirectory("glidepath-window-").FullName;
        string png = Path.Combine(folder, "flight.png");
        try
        {
            var run = GameProcess.Run(["--tap-start", "--frames", "200", "--screenshot", png, "--report", "--data-dir", folder]);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
            using (var report = JsonDocument.Parse(run.Output.Trim().Split('\n')[^1]))
            {
                Assert.Equal("Game", report.RootElement.GetProperty("gameState").GetString());
                Assert.Equal("Flying", report.RootElement.GetProperty("airplaneState").GetString());
                // A distance flown, not just the state name, shows that the airplane really moved
                // during the 200 frames.
                Assert.True(report.RootElement.GetProperty("airplane").GetProperty("z").GetSingle() > 20f);
            }

            // Seen from behind and above: the white wings span the middle of the lower half, over green land.
            var picture = Picture.Load(png);
            int wing = 0, land = 0;
            long wingX = 0;
            ForEach(picture, c => c.R > 200 && c.G > 200 && c.B > 200, (x, y) =>
            {
                // Only the lower half counts, so bright pixels higher up can neither make up for a
                // missing airplane nor pull the average sideways.
                if (y <= picture.Height / 2) return;
                wing++;
                wingX += x;
            });
            ForEach(picture, c => c.G > c.R + 30 && c.G > c.B + 30, (x, y) => land++);
            Assert.True(wing > 8000, $"the airplane is missing from the lower half ({wing} white pixels)");
            // The mean x of the white pixels must fall in the middle fifth of the width, 216 to
            // 324 in a picture 540 wide.
            Assert.InRange(wingX / wing, picture.Width * 0.4, picture.Width * 0.6);
            Assert.True(land > picture.Width * picture.Height / 4, $"the level's land is missing ({land} green pixels)");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void EscapeInFlightPausesUnderThePauseScreenAndResumesAndPPausesAgain()
    {
        GameProcess.RequireDisplay();
        string folder = Directory.CreateTempSubdirectory("glidepath-window-").FullName;
        string png = Path.Combine(folder, "pause.png");
        try
        {
            using (var game = LiveGame.Start(["--tap-start", "--frames", "360", "--screenshot", png, "--report", "--data-dir", folder]))
            {
                // The keys wait for this line, since Escape is meant to reach a flight and not the
                // menu.
                game.WaitFor("State changed to Game!");
                game.TapKey("Escape", "The run is paused");
                game.TapKey("Escape", "The run goes on");
                // The third tap leaves the run paused, and both the report and the screenshot at
                // the end depend on that.
                game.TapKey("p", "The run is paused");
                var (exit, output, error) = game.Finish();
                Assert.True(exit == 0, $"exit {exit}: {error}");
                log.WriteLine(output);
                using var report = JsonDocument.Parse(output.Trim().Split('\n')[^1]);
                var root = report.RootElement;
                Assert.Equal("Game", root.GetProperty("gameState").GetString());
                Assert.True(root.GetProperty("paused").GetBoolean());
                Assert.Equal(0f, root.GetProperty("timeScale").GetSingle());
                Assert.True(root.GetProperty("airplane").GetProperty("z").GetSingle() > 0f, "the airplane flew between the pauses");
            }

            // The pause screen over the dimmed flight: the title in white, under it the orange Resume, the red Quit last.
            var picture = Picture.Load(png);
            int resume = 0, quit = 0, title = 0, resumeTop = int.MaxValue;
            long resumeY = 0, quitY = 0;
            // This pass comes first because resumeTop bounds the title count below. The orange and
            // the red of Quit differ by 60 in green and 50 in blue, so with limits of 24 no pixel
            // can count for both buttons.
            ForEach(picture, c => Math.Abs(c.R - 0xff) + Math.Abs(c.G - 0xb6) + Math.Abs(c.B - 0x27) < 24, (x, y) =>
            {
                resume++;
                resumeY += y;
                resumeTop = Math.Min(resumeTop, y);
            });
            ForEach(picture, c => Math.Abs(c.R - 0xff) + Math.Abs(c.G - 0x7a) + Math.Abs(c.B - 0x59) < 24, (x, y) => { quit++; quitY += y; });
            ForEach(picture, c => c.R > 235 && c.G > 235 && c.B > 235, (x, y) =>
            {
                if (y > picture.Height / 5 && y < resumeTop) title++;
            });
            Assert.True(resume > 12000, $"the Resume button is missing ({resume} pixels)");
            Assert.True(quit > 12000, $"the Quit button is missing ({quit} pixels)");
            Assert.True(resumeY / resume < quitY / quit, "Resume stands above Quit");
            Assert.True(title > 1500, $"the PAUSED title is missing ({title} white pixels above Resume)");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A plain Fact, because it needs no display: it hands the program a null DISPLAY and so also
    /// runs on machines where the window tests are skipped.
    /// </summary>
    [Fact]
    public void WithoutADisplayTheWindowRefusesCleanlyAndPointsToHeadless()
    {
        string folder = Directory.CreateTempSubdirectory("glidepath-window-").FullName;
        var run = GameProcess.Run(["--frames", "1", "--data-dir", folder], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Directory.Delete(folder, recursive: true);
        Assert.NotEqual(0, run.ExitCode);
        Assert.NotEqual(139, run.ExitCode); // a crash inside the window library, not a refusal
        Assert.Contains("--headless", run.Error);
        Assert.Contains("Xvfb", run.Error);

        // The authoring tool's window has no --headless to offer, and speaks in its own name.
        var demo = GameProcess.Run(["demo", "--frames", "1"], new Dictionary<string, string?> { ["DISPLAY"] = null }, GameProcess.Authoring);
        Assert.NotEqual(0, demo.ExitCode);
        Assert.NotEqual(139, demo.ExitCode);
        Assert.StartsWith("Glidepath.Authoring: no display", demo.Error);
        Assert.Contains("Xvfb", demo.Error);
        Assert.DoesNotContain("--headless", demo.Error);
    }

    private static void AssertNotBlank(Picture p)
    {
        // Holds colours cut to their top four bits per channel, so faint shading does not pass for
        // variety: (255, 182, 39) becomes 15, 11, 2 and shares its entry with (250, 180, 45).
        var colours = new HashSet<int>();
        // The reference for sky is one pixel near the top edge, at the middle of the width.
        var sky = p[p.Width / 2, 2];
        int skyLike = 0;
        for (int y = 0; y < p.Height; y += 2)
            for (int x = 0; x < p.Width; x += 2)
            {
                var c = p[x, y];
                colours.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | (c.B >> 4));
                if (Math.Abs(c.R - sky.R) + Math.Abs(c.G - sky.G) + Math.Abs(c.B - sky.B) < 40) skyLike++;
            }
        Assert.True(colours.Count >= 12, $"only {colours.Count} distinct colours: the scene did not draw");
        // The loops look at every second pixel both ways, a quarter of the picture, hence the
        // division by 4 before halving: 64800 of 129600 samples at 540 by 960.
        Assert.True(skyLike < p.Width * p.Height / 4 / 2, "more than half of the picture is sky");
    }

    // The wings are the demo's one strong red; banking right puts the right wingtip lower on screen.
    private static void AssertWingsLeanRight(Picture p)
    {
        int minX = int.MaxValue, maxX = -1, count = 0;
        ForEach(p, IsWing, (x, _) => { minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); count++; });
        // Must hold before the band is worked out: with no match, minX and maxX would keep their
        // starting values.
        Assert.True(count > 500, $"the airplane's wings are not in the picture ({count} wing pixels)");
        // Each wingtip is the outer sixth of the span, at least 4 pixels: wings from x 100 to 400
        // give a band of 50, so x up to 150 is left and x from 350 is right. The columns at minX
        // and maxX hold a match, so neither count is zero in the divisions below.
        int band = Math.Max(4, (maxX - minX) / 6);
        double leftY = 0, rightY = 0;
        int left = 0, right = 0;
        ForEach(p, IsWing, (x, y) =>
        {
            if (x <= minX + band) { leftY += y; left++; }
            if (x >= maxX - band) { rightY += y; right++; }
        });
        leftY /= left;
        rightY /= right;
        Assert.True(rightY > leftY + 20, $"the right wingtip (y {rightY:F0}) is not lower than the left one (y {leftY:F0})");
        Assert.True((minX + maxX) / 2 > p.Width / 4 && (minX + maxX) / 2 < p.Width * 3 / 4, "the airplane is not in the middle");
    }

    // The hangar stands at +X beside the runway: it must show on the right half.
    private static void AssertHangarOnTheRight(Picture p)
    {
        long sumX = 0;
        int count = 0;
        ForEach(p, IsHangar, (x, _) => { sumX += x; count++; });
        Assert.True(count > 300, $"the hangar is not in the picture ({count} pixels)");
        Assert.True(sumX / count > p.Width * 0.6, $"the hangar at +X shows at x {sumX / count} of {p.Width}, not on the right");
    }

    // The demo's pause button: an unlit flat blue across the bottom middle, drawn over the scene.
    private static void AssertInterfaceOnTop(Picture p)
    {
        int count = 0;
        long sumX = 0, sumY = 0;
        ForEach(p, c => Math.Abs(c.R - 0x2f) + Math.Abs(c.G - 0x6f) + Math.Abs(c.B - 0xd6) < 12, (x, y) =>
        {
            count++;
            sumX += x;
            sumY += y;
        });
        Assert.True(count > 5000, $"the interface's button is missing from the picture ({count} pixels)");
        Assert.InRange(sumX / count, p.Width * 0.4, p.Width * 0.6);
        Assert.True(sumY / count > p.Height * 0.8, "the button is not at the bottom");
    }

    /// <summary>
    /// Red is judged by ratio, so shaded parts still match: with R 200 the other two must stay
    /// below 90.
    /// </summary>
    private static bool IsWing((byte R, byte G, byte B) c) => c.R > 140 && c.G < 0.45 * c.R && c.B < 0.45 * c.R;

    /// <summary>
    /// The cap on B keeps the interface's button out: its blue is 214, so it fails here although it
    /// is bluer than its red and green.
    /// </summary>
    private static bool IsHangar((byte R, byte G, byte B) c) =>
        c.B > c.R + 25 && c.B > c.G + 10 && c.G < 150 && c.B < 200;

    /// <summary>
    /// Visits the pixels row by row from the top. It returns nothing: callers gather results in
    /// captured locals, which are complete once the call returns.
    /// </summary>
    private static void ForEach(Picture p, Func<(byte R, byte G, byte B), bool> match, Action<int, int> visit)
    {
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
                if (match(p[x, y])) visit(x, y);
    }
}
