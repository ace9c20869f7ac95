using Glidepath.Engine;
using Glidepath.Play;

namespace Glidepath.Tests.Window;

/// <summary>A click whose press and release reach the window between two of its frames still presses the button.</summary>
[Collection(WindowCollection.Name)]
public class ShortClickTests
{
    [WindowFact]
    public void AClickPressedAndLetGoWithinOneFrameStartsTheRun()
    {
        GameProcess.RequireDisplay();
        string folder = Directory.CreateTempSubdirectory("glidepath-window-").FullName;
        try
        {
            // Where the start button lies in the window's default size, as the game lays it out.
            (int X, int Y) start;
            using (var world = GameWorld.Start(new GameSetup { Screen = (540, 960), StartScene = 1 }))
            {
                world.Step(1f / 60f);
                var centre = world.FindObjectOfType<MenuUIScreen>()!.TapToStartButton!.ScreenRect.Center;
                start = ((int)centre.X, (int)centre.Y);
            }

            using var game = LiveGame.Start(["--frames", "3600", "--data-dir", folder, "--template", "1"]);
            game.WaitFor("Current screen size is 540x960");
            game.ClickAt(start.X, start.Y, "State changed to Game!");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
