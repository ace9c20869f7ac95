/*
 * Checks desktop services against a fixture that keeps its store in a temporary folder and
 * captures the log. xUnit builds a new instance for each test case, inline rows included, so a
 * case starts with its own folder and log, and Dispose removes them afterwards. The placement
 * tests reach the store through the static Prefs and WindowPlacementStore, not through the
 * fixture.
 */
using Glidepath.Desktop;
using Glidepath.Engine;


namespace Glidepath.Tests.Desktop;

/// <summary>The desktop's own services: the sound device, the window's remembered place, which runs a script drives.</summary>
public class DesktopServicesTests : IDisposable
{
    private readonly DesktopFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TheSoundDeviceOpensQuicklyAndWithoutOneSaysSoOnceAndStaysSilent()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        using var audio = RaylibAudio.Open();
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"opening the device took {watch.Elapsed}");
        int[] ids = GameSounds.Clips.Select(audio.Load).ToArray();
        for (int frame = 0; frame < 3; frame++)
        {
            foreach (var id in ids)
            {
                audio.Play(id, 0f, 1f);
                // Over the three frames the second argument goes 0.01, 0, 0.01, so each loop is
                // taken to zero and back, with an Update after each step.
                audio.Loop(id, frame == 1 ? 0f : 0.01f, 1f);
            }
            audio.Update();
        }
        var warnings = _f.Log.Messages(LogLevel.Warning).ToList();
        if (audio.IsReady)
        {
            Assert.Empty(warnings); // a machine with a sound card: everything loaded
            return;
        }
        // Comparing the whole list allows one warning in total, though each clip was loaded, then
        // played and looped three times.
        Assert.Equal(["No audio device could be opened: the game plays without sound"], warnings);
        Assert.Empty(_f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheWindowsPlaceComesBackAndAnUnchangedOneIsNotWrittenAgain()
    {
        Assert.Null(Glidepath.WindowPlacementStore.Load());
        Glidepath.WindowPlacementStore.Save(new WindowPlacement(120, 80, 600, 1000, false));
        // Reopens the store on the same folder, so the place read next has to come from disk.
        _f.Relaunch();
        Assert.Equal(new WindowPlacement(120, 80, 600, 1000, false), Glidepath.WindowPlacementStore.Load());
        var written = File.GetLastWriteTimeUtc(Prefs.Store.FilePath!);
        // Dating the file five minutes back makes a rewrite show even if it follows too quickly
        // for the file system's clock.
        File.SetLastWriteTimeUtc(Prefs.Store.FilePath!, written.AddMinutes(-5));
        Glidepath.WindowPlacementStore.Save(new WindowPlacement(120, 80, 600, 1000, true));
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(Prefs.Store.FilePath!));
    }

    [Theory]
    [InlineData("{\"x\":1,\"y\":2,\"width\":100,\"height\":900}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":600}")]
    [InlineData("{\"x\":\"left\",\"y\":2,\"width\":600,\"height\":900}")]
    [InlineData("[600, 900]")]
    [InlineData("not json")]
    public void ADamagedWindowPlaceOpensTheDefaultWindowWithOneLine(string stored)
    {
        Prefs.SetString(Glidepath.WindowPlacementStore.Key, stored);
        Assert.Null(Glidepath.WindowPlacementStore.Load());
        Assert.Single(_f.Log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("--data-dir /tmp/x --seed 3", false)]
    [InlineData("--frames 10", true)]
    [InlineData("--tap-start", true)]
    [InlineData("--autopilot", true)]
    [InlineData("--joystick 1,0", true)]
    [InlineData("--screenshot /tmp/a.png", true)]
    public void ARunAScriptDrivesIgnoresTheWindowsFocusAndRemembersNoPlace(string args, bool scripted)
    {
        // Dropping empty entries turns the "" row into no arguments, where a plain split would
        // give one empty string.
        var options = CommandLine.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(scripted, Glidepath.Program.IsScripted(options));
    }
}
