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
        Assert.Equal(2, host.Run(world, error)); // refused before any window opens
        Assert.Equal("Level editor: the screenshot 'picture.bmp' must be a .png file", error.ToString().Trim());
    }

    [Theory]
    [InlineData("", "A title")]
    [InlineData(" ", "A title")]
    [InlineData("A name", "")]
    public void AHostWithoutANameOrATitleIsRefused(string name, string title)
    {
        Assert.Throws<ArgumentException>(() => new DesktopHost(new DesktopHostOptions { Name = name, Title = title }));
    }
}
