/*
 * Checks what DesktopHost refuses, and at which stage, without a window being opened. A missing
 * name or title throws from the constructor, while a bad screenshot path gets through it and makes
 * Run return 2 with a message on the given writer. CheckScreenshotPath is also called directly, on
 * real files in a temporary folder, where it throws or hands the path back.
 */
using Glidepath.Desktop;
using Glidepath.Engine;

namespace Glidepath.Tests.Window;

/// <summary>The window host works for whichever program opens it: its name and title are the caller's.</summary>
public class DesktopHostTests
{
    [Fact]
    public void TheHostSpeaksInTheNameOfTheProgramThatOpensIt()
    {
        using var world = new World(1);
        var error = new StringWriter();
        var host = new DesktopHost(new DesktopHostOptions { Name = "Level editor", Title = "Level editor", ScreenshotPath = "picture.bmp" });
        // The constructor accepted the .bmp path; the refusal comes as an exit code and one line
        // that starts with the caller's name.
        Assert.Equal(2, host.Run(world, error)); // refused before any window opens
        Assert.Equal("Level editor: the screenshot 'picture.bmp' must be a .png file", error.ToString().Trim());
    }

    [Theory]
    [InlineData("", "A title")]
    [InlineData(" ", "A title")]
    [InlineData("A name", "")]
    public void AHostWithoutANameOrATitleIsRefused(string name, string title)
    {
        // A name of a single space is refused like an empty one.
        Assert.Throws<ArgumentException>(() => new DesktopHost(new DesktopHostOptions { Name = name, Title = title }));
    }

    [UnixFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")] // folder permissions and named pipes
    public void AScreenshotThatCouldNotBeWrittenIsRefusedBeforeTheWindowOpens()
    {
        string folder = Directory.CreateTempSubdirectory("glidepath-screenshot-").FullName;
        try
        {
            string readOnly = Directory.CreateDirectory(Path.Combine(folder, "read-only")).FullName;
            // Read and execute without write: the folder can be entered, but an ordinary user
            // cannot create a file in it.
            File.SetUnixFileMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            string pipe = Path.Combine(folder, "pipe.png");
            SpecialFiles.Pipe(pipe);
            // The superuser writes through permissions; a kernel folder refuses even it.
            string unwritable = CanWrite(readOnly) ? "/proc/shot.png" : Path.Combine(readOnly, "shot.png");
            foreach (var (path, problem) in new[] { (unwritable, "cannot be written"), (pipe, "would replace a named pipe") })
            {
                var e = Assert.Throws<ArgumentException>(() => DesktopHost.CheckScreenshotPath(path));
                Assert.Contains(problem, e.Message);
            }
            Assert.Equal(Path.Combine(folder, "fine.png"), DesktopHost.CheckScreenshotPath(Path.Combine(folder, "fine.png")));
            // Neither refused nor accepted paths may leave a file, so fine.png must be absent too.
            Assert.Equal(["pipe.png", "read-only"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order()); // no probe left behind
            // The bits are rwxr-xr-x, which gives the owner write permission back before the
            // clean-up.
            File.SetUnixFileMode(readOnly, (UnixFileMode)0b111_101_101);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Tries a real write, because the mode bits do not bind the superuser. Only a denied access
    /// counts as no; another exception fails the test.
    /// </summary>
    private static bool CanWrite(string folder)
    {
        try
        {
            File.WriteAllText(Path.Combine(folder, "probe"), "");
            File.Delete(Path.Combine(folder, "probe"));
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
