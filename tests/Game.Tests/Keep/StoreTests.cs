/*
 * Tests what the player keeps between launches: the liveries bought and chosen, and the best ghost
 * flight of each level. GameFixture gives every test its own running game, and Relaunch stands for
 * a restart, so asserts placed after it check what was saved rather than what the running game
 * remembers. The tests also write bad values or bytes straight into the preferences and ghost
 * files, then check that the stores fall back, log once and leave other records alone. The last
 * class opens a second World on the same data folder and checks that nothing it does reaches the
 * disk.
 */
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Orvel;

namespace Glidepath.Game.Tests.Keep;

public class HangarTests : IDisposable
{
    private readonly GameFixture _f = new();
    /// <summary>
    /// Shared by all tests of the class, unlike _f, which is new for each. That works because the
    /// tests only read it; what is owned or chosen is asked of Hangar.
    /// </summary>
    private static readonly LiveryCatalog Catalog = ContentLibrary.Current.LoadConfig<LiveryCatalog>("config/Liveries");

    public void Dispose() => _f.Dispose();

    private static Livery Named(string id) => Catalog.Find(id)!;

    [Fact]
    public void TheCatalogHasSixLiveriesOrMoreAFreeOneFirstAndOneWithAPattern()
    {
        Assert.True(Catalog.liveries.Length >= 6);
        Assert.Equal(0, Catalog.Default.price);
        // With the free default checked above, this also fixes its place: a default further down
        // the list would fail here for its price of 0. The id is the failure message.
        Assert.All(Catalog.liveries.Skip(1), l => Assert.True(l.price > 0, l.id));
        Assert.Contains(Catalog.liveries, l => l.pattern != LiveryPattern.None);
        // Ownership is stored by id, so two liveries with the same id would be bought together.
        Assert.Equal(Catalog.liveries.Length, Catalog.liveries.Select(l => l.id).Distinct().Count());
    }

    [Fact]
    public void BuyingWithTooFewCoinsIsRefusedAndWithEnoughTakesThePriceOnceAndSurvivesARestart()
    {
        var meadow = Named("meadow");
        var player = Bootstrap.PlayerData;
        // One coin short is the closest case that must still be refused.
        player.CoinsOverall = meadow.price - 1;
        Assert.Equal(Purchase.TooFewCoins, Hangar.Buy(Catalog, meadow, player));
        // A refusal has to leave everything as it was: coins, ownership and the livery worn.
        Assert.Equal(meadow.price - 1, player.CoinsOverall);
        Assert.False(Hangar.Owns(Catalog, meadow));
        Assert.False(Hangar.Choose(Catalog, meadow));
        Assert.Equal(Catalog.Default, Hangar.Chosen(Catalog));

        // The 50 on top makes a double charge visible: one purchase leaves exactly 50, whatever
        // the price.
        player.CoinsOverall = meadow.price + 50;
        Assert.Equal(Purchase.Bought, Hangar.Buy(Catalog, meadow, player));
        Assert.Equal(Purchase.AlreadyOwned, Hangar.Buy(Catalog, meadow, player));
        Assert.Equal(50, player.CoinsOverall);
        // Choose has not succeeded so far, so it is the purchase itself that puts the livery on.
        Assert.Equal(meadow, Hangar.Chosen(Catalog));

        // Nothing else is written before the restart: the purchase saved itself.
        _f.Relaunch();
        // Loads the record again, because the player object above belongs to the launch before.
        Assert.Equal(50, SaveExtension.Load(Bootstrap.saveKey, new PlayerData()).CoinsOverall);
        Assert.True(Hangar.Owns(Catalog, meadow));
        Assert.Equal(meadow, Hangar.Chosen(Catalog));
        Assert.Empty(_f.Log.Messages(LogLevel.Warning));

        // Back to the free livery and again to the bought one: no coins change hands.
        Assert.True(Hangar.Choose(Catalog, Catalog.Default));
        Assert.True(Hangar.Choose(Catalog, meadow));
        _f.Relaunch();
        Assert.Equal(50, SaveExtension.Load(Bootstrap.saveKey, new PlayerData()).CoinsOverall);
        Assert.Equal(meadow, Hangar.Chosen(Catalog));
    }

    /// <summary>
    /// The first two rows hold no JSON object at all. The other three do, with something wrong
    /// inside: an entry "chrome" beside a good one, a chosen livery missing from the owned list,
    /// and an owned value that is a string where a list belongs.
    /// </summary>
    [Theory]
    [InlineData("{", "damaged")]
    [InlineData("7", "damaged")]
    [InlineData("""{"owned":["meadow","chrome"],"chosen":"meadow"}""", "damaged in part")]
    [InlineData("""{"owned":["meadow"],"chosen":"gold"}""", "damaged in part")]
    [InlineData("""{"owned":"meadow","chosen":"classic"}""", "damaged in part")]
    public void ADamagedHangarFallsBackWithOneLogLineAndNeverTouchesTheCoins(string stored, string said)
    {
        SaveExtension.Save(new PlayerData { CoinsOverall = 700 }, Bootstrap.saveKey);
        Prefs.SetString(Hangar.Key, stored);
        // Both values must be flushed before the relaunch, which then meets them as an earlier
        // launch would have left them.
        Prefs.Save();
        _f.Relaunch();
        // Taken after the relaunch and before the first Hangar call, so the comparison below shows
        // whether reading the damaged hangar changes the player record.
        string record = Prefs.GetString(Bootstrap.saveKey);

        var chosen = Hangar.Chosen(Catalog);
        // Traced by row: "{" and "7" expect meadow not owned; the two rows with a list starting at
        // "meadow" expect it owned; "owned":"meadow" has no bracket before the name, so it is
        // damaged in part and still grants nothing.
        bool partly = said == "damaged in part";
        // What can be kept is: the meadow livery named in the list is still owned; a livery not owned is never worn.
        Assert.Equal(partly && stored.Contains("[\"meadow\"", StringComparison.Ordinal), Hangar.Owns(Catalog, Named("meadow")));
        Assert.False(Hangar.Owns(Catalog, Named("gold")));
        Assert.True(Hangar.Owns(Catalog, chosen));
        // Several Hangar calls came before this, so one line also means that the damage is not
        // reported again on each read.
        Assert.Single(_f.Log.Messages(LogLevel.Warning), m => m.Contains("hangar is " + said, StringComparison.Ordinal));
        Assert.Equal(record, Prefs.GetString(Bootstrap.saveKey));
        Assert.Equal(700, SaveExtension.Load(Bootstrap.saveKey, new PlayerData()).CoinsOverall);
    }
}

public class GhostStoreTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The same path the store writes to, so that tests can inspect or damage its files directly.
    /// </summary>
    private string Folder => Path.Combine(_f.DataDir, GhostStore.FolderName);

    /// <summary>A straight flight of <paramref name="poses"/> poses along +Z, <paramref name="step"/> metres apart.</summary>
    private static GhostTrack Flight(int reward, float seconds, int poses = 40, float step = 2f)
    {
        var track = new GhostTrack();
        // Pose i lies at Z = step * i, so PositionAt(1).Z gives back the step. Tests use that to
        // tell which flight was kept.
        for (int i = 0; i < poses; i++) track.Add(new Vector3(0.5f * i, 30f - 0.5f * i, step * i), Quaternion.CreateFromYawPitchRoll(0.01f * i, 0f, 0f));
        track.Score = new GhostScore(reward, 5, reward / 5, seconds);
        return track;
    }

    [Fact]
    public void AGhostIsReplacedOnlyByABetterRunAndTheKeptOneComesBackAfterARestart()
    {
        // Offered one after the other on level 2: the larger reward wins, then the faster landing.
        (GhostTrack Flight, bool Kept)[] offers =
        [
            (Flight(300, 30f, step: 1f), true),   // the first win is the ghost
            (Flight(250, 20f, step: 2f), false),  // faster but paid less
            (Flight(300, 30f, step: 3f), false),  // as good is not better
            (Flight(300, 31f, step: 4f), false),  // as paid and slower
            (Flight(300, 28f, step: 5f), true),   // as paid and faster
            (Flight(450, 40f, step: 6f), true),   // paid more, however slow
            (new GhostTrack(), false),            // nothing recorded
        ];
        float keptStep = 0;
        foreach (var (flight, kept) in offers)
        {
            // Whole files are compared, so a refused offer may not rewrite even one byte.
            string before = File.Exists(GhostStore.FileOf(Folder, 2)) ? Convert.ToHexString(File.ReadAllBytes(GhostStore.FileOf(Folder, 2))) : "";
            Assert.Equal(kept, GhostStore.Offer(2, flight));
            // Needs no check that the file exists: the first offer is a kept one and has written
            // it.
            string after = Convert.ToHexString(File.ReadAllBytes(GhostStore.FileOf(Folder, 2)));
            Assert.Equal(kept, before != after);
            // Read only for kept flights; the empty track at the end has no pose 1 to ask for.
            if (kept) keptStep = flight.PositionAt(1).Z;
            Assert.Equal(keptStep, GhostStore.Best(2)!.PositionAt(1).Z);
        }

        _f.Relaunch();
        var back = GhostStore.Best(2)!;
        // These are the values of the sixth offer, with the 40 poses Flight makes by default.
        Assert.Equal((2, 450, 40f, 40), (back.Template, back.Score.Reward, back.Score.Seconds, back.Count));
        Assert.Equal(6f, back.PositionAt(1).Z);
        // A level without a ghost is an ordinary case: null, and no warning in the log.
        Assert.Null(GhostStore.Best(3));
        // Written whole and renamed: no temporary file stays beside it.
        Assert.Equal(["level-2.ghost"], Directory.GetFiles(Folder).Select(Path.GetFileName));
        Assert.Empty(_f.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void TheOfferedTrackIsCopiedSoItsRecorderCanRecordTheNextFlight()
    {
        var flight = Flight(300, 30f);
        Assert.True(GhostStore.Offer(1, flight));
        // If the store held on to this object, the checks below would find 1 pose at X = 99
        // instead of 40 starting at X = 0.
        flight.Clear();
        flight.Add(new Vector3(99f, 0f, 0f), Quaternion.Identity);
        Assert.Equal(40, GhostStore.Best(1)!.Count);
        Assert.Equal(0f, GhostStore.Best(1)!.PositionAt(0).X);
    }

    [Fact]
    public void PlaybackRunsBetweenThePosesAndStandsAtTheLastAfterTheEnd()
    {
        // Three poses at Z = 0, 10 and 20. A time before the start gives the first pose, half an
        // interval gives 5, and ten intervals, far past the end, give 20.
        var track = Flight(100, 10f, poses: 3, step: 10f);
        track.PoseAt(-1f, out var start, out _);
        track.PoseAt(GhostTrack.Interval * 0.5f, out var half, out _);
        track.PoseAt(GhostTrack.Interval * 10f, out var end, out _);
        Assert.Equal(0f, start.Z);
        Assert.Equal(5f, half.Z, 3);
        Assert.Equal(20f, end.Z);
        // Three poses have two intervals between them.
        Assert.Equal(GhostTrack.Interval * 2, track.Duration, 5);
    }

    /// <summary>
    /// Each entry turns the bytes of a good ghost file into a damaged one. The flipped bit leaves
    /// the length as it was, so only a check of the content can notice it; the longer tail leaves
    /// the good content whole, so extra bytes must count as damage too.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages() => new()
    {
        { "empty", _ => [] },
        { "cut short", b => b[..(b.Length / 2)] },
        { "a byte flipped", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x40; return c; } },
        { "another file's", b => System.Text.Encoding.UTF8.GetBytes("{\"not\":\"a ghost\"}") },
        { "a longer tail", b => [.. b, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedGhostIsNoGhostWithOneLogLineAndTheNextBetterWinReplacesIt(string what, Func<byte[], byte[]> damage)
    {
        // Settles the preferences file first, so that the comparison further down sees only what
        // reading the ghost does to it.
        Bootstrap.SaveGame();
        Prefs.Save();
        Assert.True(GhostStore.Offer(4, Flight(300, 30f)));
        string file = GhostStore.FileOf(Folder, 4);
        File.WriteAllBytes(file, damage(File.ReadAllBytes(file)));
        // Without a relaunch the store could answer from memory and never meet the damaged bytes.
        _f.Relaunch();
        string prefs = File.ReadAllText(Path.Combine(_f.DataDir, PreferenceStore.FileName));

        // Asked twice on purpose: the second answer must be null again without a second warning.
        Assert.Null(GhostStore.Best(4));
        Assert.Null(GhostStore.Best(4));
        Assert.Single(_f.Log.Messages(LogLevel.Warning), m => m.Contains("is damaged", StringComparison.Ordinal) && m.Contains(file, StringComparison.Ordinal));
        Assert.Equal(prefs, File.ReadAllText(Path.Combine(_f.DataDir, PreferenceStore.FileName)));
        // Any win beats no ghost.
        Assert.True(GhostStore.Offer(4, Flight(10, 90f)), what);
        _f.Relaunch();
        // A reward of 10 would lose to the 300 offered first, so its being kept shows that the
        // damaged ghost no longer counts.
        Assert.Equal(10, GhostStore.Best(4)!.Score.Reward);
    }

    [Fact]
    public void WhatIsNoRegularFileInAGhostsPlaceIsLeftAlone()
    {
        Directory.CreateDirectory(GhostStore.FileOf(Folder, 5)); // a folder where the ghost of level 5 would be
        Assert.Null(GhostStore.Best(5));
        // True means the flight is now the best, not that it was written: the folder in its place
        // stays.
        Assert.True(GhostStore.Offer(5, Flight(300, 30f)));
        Assert.True(Directory.Exists(GhostStore.FileOf(Folder, 5)));
        // Two lines by now, after one attempt to read and one to write.
        Assert.Equal(2, _f.Log.Messages(LogLevel.Error).Count(m => m.Contains("not a file", StringComparison.Ordinal)));
        Assert.Equal(300, GhostStore.Best(5)!.Score.Reward); // this launch flies it all the same
        // Other levels are written as usual.
        Assert.True(GhostStore.Offer(6, Flight(300, 30f)));
        Assert.True(File.Exists(GhostStore.FileOf(Folder, 6)));
    }

    [Fact]
    public void AGhostsFolderThatIsAFileKeepsEveryGhostInMemoryOnly()
    {
        // A file now sits where the ghosts folder would have to be created.
        File.WriteAllText(Folder, "not a folder");
        Assert.True(GhostStore.Offer(1, Flight(300, 30f)));
        Assert.True(GhostStore.Offer(2, Flight(300, 30f)));
        Assert.Equal("not a folder", File.ReadAllText(Folder));
        // Two levels were offered, yet the blocked folder is reported once, not once for each
        // ghost.
        Assert.Single(_f.Log.Messages(LogLevel.Error), m => m.Contains("not a folder", StringComparison.Ordinal));
    }
}

/// <summary>The second copy of the game, which plays without saving, keeps its bests, liveries and ghosts unsaved too.</summary>
public sealed class SecondCopyKeepsTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void BestsLiveriesAndGhostsOfTheSecondCopyStayInItsMemory()
    {
        var catalog = ContentLibrary.Current.LoadConfig<LiveryCatalog>("config/Liveries");
        SaveExtension.Save(new PlayerData { CoinsOverall = 5000 }, Bootstrap.saveKey);
        Prefs.Save();
        string prefsFile = Path.Combine(_f.DataDir, PreferenceStore.FileName);
        // The state on disk that the second copy must leave exactly as it is.
        string before = File.ReadAllText(prefsFile);

        using var second = new World(seed: 5) { RethrowExceptions = true };
        // Inside this block the static stores, such as Prefs and ProgressStore, work for the
        // second world.
        using (second.Enter())
        {
            // The fixture's game still holds this folder, so the store opens as held elsewhere.
            // The rest of the test depends on that, hence the check that follows.
            second.Store = PreferenceStore.Open(_f.DataDir);
            Assert.True(Prefs.Store.HeldElsewhere);
            var player = SaveExtension.Load(Bootstrap.saveKey, new PlayerData());
            Assert.Equal(Purchase.Bought, Hangar.Buy(catalog, catalog.liveries[1], player));
            ProgressStore.Current.RecordWin(1, 5, 50, 30f, 3);
            ProgressStore.Save();
            var flight = new GhostTrack();
            flight.Add(Vector3.Zero, Quaternion.Identity);
            flight.Score = new GhostScore(250, 5, 50, 30f);
            Assert.True(GhostStore.Offer(1, flight));
            // Even an explicit save must not reach the file.
            Prefs.Save();

            // The copy plays on with what it did.
            Assert.Equal(catalog.liveries[1], Hangar.Chosen(catalog));
            Assert.Equal(5, ProgressStore.Current.Of(1)!.Multiplier);
            Assert.NotNull(GhostStore.Best(1));
        }
        Assert.Equal(before, File.ReadAllText(prefsFile));
        Assert.False(Directory.Exists(Path.Combine(_f.DataDir, GhostStore.FolderName)));
    }
}
