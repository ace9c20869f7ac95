using Glidepath.Engine;
using Glidepath.Play;
using Orvel;

namespace Glidepath.Game.Tests.Services;

/// <summary>A second copy of the game on the same save plays without saving, says so, and takes the save over once the first has gone.</summary>
public sealed class SecondCopyTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("glidepath-second-copy-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private static string? MenuNote(World world)
    {
        var note = world.FindObjectOfType<MenuUIScreen>()!.ProblemLabel!;
        return note.IsActiveAndEnabled ? note.Text : null;
    }

    [Fact]
    public void TheMenuOfTheSecondCopySaysItDoesNotSaveUntilTheFirstCopyHasGone()
    {
        using var log = Log.Capture();
        var first = GameWorld.Start(new GameSetup { DataFolder = _data, Seed = 1 });
        new HeadlessHost(new HeadlessHostOptions { Frames = 5 }).Run(first);
        Bootstrap.PlayerData.CoinsOverall = 77;
        Bootstrap.SaveGame();

        using var second = GameWorld.Start(new GameSetup { DataFolder = _data, Seed = 1 });
        new HeadlessHost(new HeadlessHostOptions { Frames = 5 }).Run(second);
        Assert.Equal("ANOTHER COPY OF THE GAME HAS THE SAVE:\nTHIS ONE PLAYS WITHOUT SAVING", MenuNote(second));
        Assert.Equal(77, Bootstrap.PlayerData.CoinsOverall); // it read the first copy's save

        using (first.Enter())
        {
            Bootstrap.PlayerData.CoinsOverall = 90;
            Bootstrap.SaveGame();
        }
        first.Dispose(); // the first copy closes and lets the save go

        // The second copy's next run takes the save over and starts from what the first copy left.
        Bootstrap.GameRestart(1);
        new HeadlessHost(new HeadlessHostOptions { Frames = 5 }).Run(second);
        Assert.Null(MenuNote(second));
        Assert.Equal(90, Bootstrap.PlayerData.CoinsOverall);
        Assert.Null(second.Store!.ReadOnlyReason);
        Bootstrap.PlayerData.CoinsOverall = 95;
        Bootstrap.SaveGame();
        second.Store.Flush();
        Assert.Contains("95", File.ReadAllText(Path.Combine(_data, PreferenceStore.FileName)));
    }
}
