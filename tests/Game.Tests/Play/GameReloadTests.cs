using System.Numerics;
using System.Runtime.CompilerServices;
using Glidepath.Engine;
using Glidepath.Play;
using Orvel;

namespace Glidepath.Game.Tests.Play;

/// <summary>
/// A level changed on disk while the game runs: read anew at F5 or the next restart, or, when it fails to load, left
/// for the running level, with a note on screen either way. Changes are noted by hand, as the watcher's threads would,
/// and time is the test's own.
/// </summary>
public sealed class GameReloadTests : IDisposable
{
    private const string SpawnLine = "{ \"name\": \"SpawnPoint\", \"id\": \"spawn\", \"position\": [0, 45, 0] },";
    private readonly string _content = Directory.CreateTempSubdirectory("glidepath-reload-").FullName;
    private readonly string _outside = Directory.CreateTempSubdirectory("glidepath-reload-level-").FullName;
    private double _now;

    public GameReloadTests()
    {
        string shipped = ContentLibrary.GameContentRoot;
        foreach (string file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(_content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        File.Copy(ContentLevel, OutsideLevel);
        Assert.Contains(SpawnLine, File.ReadAllText(ContentLevel), StringComparison.Ordinal);
    }

    public void Dispose()
    {
        Directory.Delete(_content, recursive: true);
        Directory.Delete(_outside, recursive: true);
    }

    private string ContentLevel => Path.Combine(_content, "resources", "Levels", "Level1.json");

    private string OutsideLevel => Path.Combine(_outside, "Level1.json");

    /// <summary>A game over the copied content: the player's first level, or <paramref name="levelFile"/> in its place.</summary>
    private (World World, GameReload Reload, Hands Hands) Start(string? levelFile)
    {
        var world = GameWorld.Start(new GameSetup { Content = new ContentLibrary(_content), LevelFile = levelFile, Seed = 1 });
        return (world, GameReload.Attach(world, levelFile, watch: false), new Hands(tapStart: true, pilot: null));
    }

    /// <summary>Frames of 1/60 s, the reload ticked before each as the host does, until <paramref name="until"/> or the limit.</summary>
    private void Frames(World world, GameReload reload, Hands hands, int most, Func<bool>? until = null)
    {
        for (int i = 0; i < most && until?.Invoke() != true; i++)
        {
            reload.Tick(_now, reloadKey: false);
            hands.BeforeFrame(world);
            world.Step(HeadlessHostOptions.DefaultFrameTime);
            _now += HeadlessHostOptions.DefaultFrameTime;
        }
    }

    private void Fly(World world, GameReload reload, Hands hands)
    {
        Frames(world, reload, hands, 600, () => Bootstrap.GetCurrentGamestate() == EGamestate.Game && Bootstrap.RunData?.PlayerAirplane != null);
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Frames(world, reload, hands, 30);
    }

    private static Vector3 Airplane => Bootstrap.RunData!.PlayerAirplane!.Position;

    /// <summary>Writes the level file as an editor would and tells the watch, then lets the files settle.</summary>
    private void Save(GameReload reload, string file, string text)
    {
        File.WriteAllText(file, text);
        reload.Watch.Notice(file);
        reload.Tick(_now, reloadKey: false);
        _now += ContentWatch.DefaultQuietSeconds + 0.01;
        reload.Tick(_now, reloadKey: false);
    }

    private static string Moved(string text) =>
        text.Replace(SpawnLine, SpawnLine.Replace("[0, 45, 0]", "[20, 45, 0]", StringComparison.Ordinal), StringComparison.Ordinal);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASavedChangeThenF5RestartsFromTheMenuWithTheChangedLevel(bool levelOutsideTheContent)
    {
        string file = levelOutsideTheContent ? OutsideLevel : ContentLevel;
        var (world, reload, hands) = Start(levelOutsideTheContent ? file : null);
        using (world)
        using (reload)
        {
            Fly(world, reload, hands);
            Assert.Equal(0f, Airplane.X, 0.5f);
            var before = Bootstrap.RunData!.Level;

            Save(reload, file, Moved(File.ReadAllText(file)));
            // Read and checked, but the flight goes on as it was until F5 or a restart.
            Assert.True(reload.HasStaged);
            Assert.Same(before, Bootstrap.RunData!.Level);
            Assert.Equal("Level1.json SAVED: F5 OR RESTART RELOADS", ReloadNote.Find(world)!.Text);

            reload.Tick(_now, reloadKey: true);
            Frames(world, reload, hands, 5);
            Assert.True(before!.IsDestroyed);
            var note = ReloadNote.Find(world)!;
            Assert.True(note.IsShown);
            Assert.False(note.IsProblem);
            Assert.Equal("RELOADED Level1.json", note.Text);

            Fly(world, reload, hands);
            Assert.Equal(20f, Airplane.X, 0.5f);
            // The note goes after its few seconds.
            _now += GameReload.NoteSeconds;
            Frames(world, reload, hands, 1);
            Assert.False(note.IsShown);
        }
    }

    [Theory]
    [InlineData(false, "RELOAD FAILED\nresources/Levels/Level1.json(")]
    [InlineData(true, "RELOAD FAILED\nLevel1.json(")] // a file from elsewhere by its name: its folder would fill the note
    public void ABrokenChangeKeepsTheRunningLevelAndSaysWhyUntilAGoodOneComes(bool levelOutsideTheContent, string shown)
    {
        string file = levelOutsideTheContent ? OutsideLevel : ContentLevel;
        var (world, reload, hands) = Start(levelOutsideTheContent ? file : null);
        using var log = Log.Capture();
        using (world)
        using (reload)
        {
            Fly(world, reload, hands);
            var level = Bootstrap.RunData!.Level;
            string good = File.ReadAllText(file);

            Save(reload, file, good.Replace("\"$type\": \"LevelComponent\",", "\"$type\": \"LevelComponent\", \"bogusField\": 3,", StringComparison.Ordinal));
            var note = ReloadNote.Find(world)!;
            Assert.True(note.IsShown && note.IsProblem);
            Assert.StartsWith(shown, note.Text);
            Assert.Contains("bogusField", note.Text, StringComparison.Ordinal);
            Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("bogusField", StringComparison.Ordinal) && m.Contains("the running level goes on", StringComparison.Ordinal));

            // Neither F5 nor the restart gives up the running content for the broken file.
            reload.Tick(_now, reloadKey: true);
            Frames(world, reload, hands, 5);
            Assert.Same(level, Bootstrap.RunData!.Level);
            Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
            Bootstrap.GameRestart(AnalyticsInit.GameSceneIndex);
            Fly(world, reload, hands);
            Assert.Equal(0f, Airplane.X, 0.5f);
            Assert.Equal(0, RunFailure.Count);

            // The error stays up a few seconds (longer than a good note) unless a good reload comes first.
            Assert.True(note.IsShown);
            Save(reload, file, Moved(good));
            Assert.False(note.IsProblem);
            Bootstrap.GameRestart(AnalyticsInit.GameSceneIndex);
            Fly(world, reload, hands);
            Assert.Equal(20f, Airplane.X, 0.5f);
            Assert.Equal("RELOADED Level1.json", note.Text);
        }
    }

    [Fact]
    public void AChangedPropTemplateComesInWithTheLevelThatUsesIt()
    {
        var (world, reload, hands) = Start(null);
        using (world)
        using (reload)
        {
            Fly(world, reload, hands);
            string coin = Path.Combine(_content, "resources", "Props", "Coin.json");
            Save(reload, coin, File.ReadAllText(coin).Replace("\"name\": \"Coin\"", "\"name\": \"Reloaded Coin\"", StringComparison.Ordinal));
            Assert.Null(world.Find("Reloaded Coin"));
            reload.Tick(_now, reloadKey: true);
            Fly(world, reload, hands);
            Assert.NotNull(world.Find("Reloaded Coin"));
            Assert.Equal("RELOADED Coin.json", ReloadNote.Find(world)!.Text);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AfterAReloadNothingOfTheOldLibraryIsReachable(bool poolKeptAcrossRestarts)
    {
        if (poolKeptAcrossRestarts)
        {
            string pool = Path.Combine(_content, "config", "ExplosionPool.json");
            File.WriteAllText(pool, File.ReadAllText(pool).Replace("\"capacity\": 2,", "\"capacity\": 2, \"dontDestroy\": true,", StringComparison.Ordinal));
        }
        var (world, reload, hands) = Start(null);
        using (world)
        using (reload)
        {
            var old = OldContent(world, reload, hands);
            reload.Tick(_now, reloadKey: true);
            Fly(world, reload, hands);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var alive = old.Where(r => r.Ref.IsAlive).Select(r => r.What).ToList();
            Assert.True(alive.Count == 0, "still reachable after the reload: " + string.Join(", ", alive));
            // The pools are made anew from the new library.
            Assert.Equal(2, PoolingSystem.FreeCount("Explosion"));
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)] // no strong reference may stay in a frame of the test's own
    private List<(string What, WeakReference Ref)> OldContent(World world, GameReload reload, Hands hands)
    {
        Fly(world, reload, hands);
        var library = world.Content;
        return
        [
            ("the library", new WeakReference(library)),
            ("the level's template", new WeakReference(Resources.Load(library, "Levels/Level1"))),
            ("the game's configuration", new WeakReference(library.LoadConfig<GameConfig>(GameContent.ConfigAsset))),
            ("the level", new WeakReference(Bootstrap.RunData!.Level!.GameObject)),
            ("a pooled explosion", new WeakReference(PoolingSystem.GroupOf("Explosion")!.GetChild(0).GameObject)),
        ];
    }
}
