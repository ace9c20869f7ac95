/*
 * Checks ContentWatch from three sides: its timing, its choice of paths, and its notices from a
 * real disk. The timing test calls Notice and TakeSettled with times of its own, so it never
 * waits, while the disk test calls Start and polls HasNoticed before it settles the changes the
 * same way. Each test case gets a fresh instance, and with it two new temporary folders that
 * Dispose deletes.
 */
using Glidepath.Play;

namespace Glidepath.Game.Tests.Play;

/// <summary>Changes on disk reach the game's thread once, after the files have gone quiet, and only those that matter.</summary>
public sealed class ContentWatchTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("glidepath-watch-").FullName;
    /// <summary>
    /// A sibling of the content folder, not a child, so a level file here can matter only through
    /// the path given to the watch.
    /// </summary>
    private readonly string _elsewhere = Directory.CreateTempSubdirectory("glidepath-watch-level-").FullName;

    public void Dispose()
    {
        Directory.Delete(_root, recursive: true);
        Directory.Delete(_elsewhere, recursive: true);
    }

    private string InContent(string relative) => Path.Combine(_root, relative);

    [Fact]
    public void AnEditorsSeveralStepsComeAsOneChangeOnceTheFilesAreQuiet()
    {
        using var watch = new ContentWatch(_root, null, quietSeconds: 0.3);
        var changed = new List<string>();
        // Neither file is created: Notice works from the path alone.
        string level = InContent("resources/Levels/Level3.json"), pine = InContent("resources/Props/Pine.json");

        Assert.False(watch.TakeSettled(0.0, changed));
        watch.Notice(level);
        Assert.False(watch.TakeSettled(0.0, changed)); // seen now: the quiet starts here
        watch.Notice(pine);
        watch.Notice(level);
        // This call restarts the quiet at 0.2, so 0.45 is only 0.25 s into the 0.3 s needed, and
        // 0.51 is 0.31 s in.
        Assert.False(watch.TakeSettled(0.2, changed)); // another write: the quiet starts again
        Assert.False(watch.TakeSettled(0.45, changed));
        Assert.True(watch.HasNoticed);

        Assert.True(watch.TakeSettled(0.51, changed));
        // The level was noticed twice but is listed once.
        Assert.Equal([level, pine], changed);
        Assert.False(watch.HasNoticed);
        changed.Clear();
        Assert.False(watch.TakeSettled(5.0, changed)); // handed over once
        Assert.Empty(changed);
    }

    [Theory]
    [InlineData("resources/Levels/Level3.json", true)]
    [InlineData("config/GameConfig.json", true)]
    [InlineData("build.json", true)]
    [InlineData("sprites/coin.png", false)]
    [InlineData("resources/Levels/Level3.json~", false)] // an editor's backup
    [InlineData("resources/Levels/.Level3.json.swp", false)]
    public void OnlyContentFilesAndTheLevelFileMatter(string relative, bool matters)
    {
        using var watch = new ContentWatch(_root, Path.Combine(_elsewhere, "Draft.json"));
        Assert.Equal(matters, watch.Concerns(InContent(relative)));
        Assert.True(watch.Concerns(Path.Combine(_elsewhere, "Draft.json")));
        Assert.False(watch.Concerns(Path.Combine(_elsewhere, "Other.json")));
        // The right name and extension are not enough outside both the content and the level
        // file's own path.
        Assert.False(watch.Concerns(Path.Combine(Path.GetTempPath(), "Level3.json")));
    }

    [Fact]
    public void AFileSavedOnDiskIsNoticed()
    {
        string level = Path.Combine(_elsewhere, "Draft.json");
        File.WriteAllText(level, "{}");
        Directory.CreateDirectory(InContent("resources"));
        using var watch = new ContentWatch(_root, level);
        Assert.Null(watch.Start());

        // Saved as editors do: a temporary file renamed over the old one.
        File.WriteAllText(level + ".tmp", "{ \"name\": \"Draft\" }");
        File.Move(level + ".tmp", level, overwrite: true);
        // The notice comes from outside this thread at a moment the test cannot set, so it polls,
        // and fails only after 20 s.
        Assert.True(SpinWait.SpinUntil(() => watch.HasNoticed, TimeSpan.FromSeconds(20)), "the rename was not noticed");
        var changed = new List<string>();
        // The first call only starts the quiet, so its result is ignored; the second, a second
        // later on the test's clock, hands the change over. The temporary file written beside the
        // level must not be in the list.
        watch.TakeSettled(0.0, changed);
        Assert.True(watch.TakeSettled(1.0, changed));
        Assert.Equal([level], changed);

        File.WriteAllText(InContent("resources/Pine.json"), "{}");
        Assert.True(SpinWait.SpinUntil(() => watch.HasNoticed, TimeSpan.FromSeconds(20)), "a new file in a folder of the content was not noticed");
    }
}
