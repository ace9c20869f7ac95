/*
 * Checks that saved preferences survive on disk, and that a data folder is chosen, prepared and
 * refused as it should be. The store tests share one path: open a store on the test's own folder,
 * set values, save and close, then open the folder again to read what really landed. Closing comes
 * first because an open store holds the folder, and a second one on it is read-only until the
 * first lets go. Hooks on the store hold or fail a write at a chosen moment, and captured logs
 * show what was reported. The other tests cover the folder's location, the facade over the current
 * world's store, and telling file kinds apart.
 */
using System.Text;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Storage;

public class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets a folder of its own. Nothing creates
    /// it here: tests that plant files first must make it themselves.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glidepath-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that merely resolve paths never make the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string StoreFile => Path.Combine(_folder, PreferenceStore.FileName);

    [Fact]
    public void SavedValuesComeBackExactlyFromTheSameFolder()
    {
        // The contents need escaping or more than ASCII: JSON inside a JSON string, quotes,
        // backslashes, line breaks, a tab and a NUL.
        var pairs = new Dictionary<string, string>
        {
            ["saveKey"] = """{"LevelNumberToLoad":2,"RegDate":""}""",
            ["quote \" and \\ back"] = "line one\nline two\r\n\ttab",
            ["ünïcödé ✈"] = "日本語 \u0000 nul",
            [""] = "",
        };
        using (var store = PreferenceStore.Open(_folder)) // the folder does not exist yet
        {
            foreach (var (k, v) in pairs) store.SetString(k, v);
            // Set and deleted before the save, so it must not be written: a leftover would make
            // the count below 5 instead of 4.
            store.SetString("gone", "x");
            store.DeleteKey("gone");
            store.Save();
        }

        // The block above has closed the first store by now, so this one reads from disk and not
        // from shared memory.
        using var reopened = PreferenceStore.Open(_folder);
        Assert.Equal(pairs.Count, reopened.Count);
        foreach (var (k, v) in pairs) Assert.Equal(v, reopened.GetString(k));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal("fallback", reopened.GetString("gone", "fallback"));
    }

    [Fact]
    public void SaveInterruptedBeforeTheRenameLeavesThePreviousFileIntact()
    {
        var store = PreferenceStore.Open(_folder);
        store.SetString("saveKey", "old");
        store.Save();
        string before = File.ReadAllText(StoreFile);

        store.SetString("saveKey", "new");
        // The hook gets the temporary file's path once it is written and before it takes the store
        // file's place, so throwing here acts as a crash between the two steps.
        store.BeforeReplace = temp =>
        {
            Assert.Contains("new", File.ReadAllText(temp)); // the new text is complete on disk before the swap
            throw new IOException("power cut");
        };
        // Without write-behind the save runs on the caller's thread, so the hook's exception comes
        // straight out of Save.
        Assert.Throws<IOException>(store.Save);

        Assert.Equal(before, File.ReadAllText(StoreFile));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
        // Closing must not write the failed value after all: the store opened next still reads
        // "old", though "new" was in memory.
        store.Dispose();
        Assert.Equal("old", PreferenceStore.Open(_folder).GetString("saveKey"));
    }

    [Fact]
    public void WritingBehindReturnsBeforeTheDiskAndLandsOnlyTheNewestValues()
    {
        // Two signals steer the writer: entered tells the test that a write has reached the hook,
        // and gate keeps it there until the test lets go.
        using var entered = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        var written = new List<string>();
        var store = PreferenceStore.Open(_folder);
        store.WriteBehind = true;
        store.BeforeReplace = temp =>
        {
            // With write-behind the hook runs on another thread than the test, so the list is
            // locked while it is filled.
            lock (written) written.Add(File.ReadAllText(temp));
            entered.Set();
            gate.Wait(); // the disk is slow: the game's thread must not wait for it
        };

        store.SetString("saveKey", "first");
        // SaveSoon returns the generation of this save; comparing it with the store's counters
        // tells how far the disk has come.
        long first = store.SaveSoon();
        // Without this wait "second" or "third" could replace "first" before its write began, and
        // fewer than two writes would be seen.
        entered.Wait(); // the first write is under way
        store.SetString("saveKey", "second");
        store.SaveSoon();
        store.SetString("saveKey", "third");
        long third = store.SaveSoon();
        // The first write is still held at the gate, so its generation cannot count as written
        // yet.
        Assert.True(store.WrittenGeneration < first, "a save waited for the disk");

        // The gate must open before Flush, which waits for the held write. It then stays open, so
        // the write of "third" passes straight through.
        gate.Set();
        store.Flush();
        Assert.Equal(third, store.WrittenGeneration);
        // Settled means dealt with, whether written or passed over; here both counters end at the
        // newest save.
        Assert.Equal(third, store.SettledGeneration);
        // The second never lands: a newer one replaced it while it waited behind the first.
        Assert.Equal(2, written.Count);
        Assert.Contains("first", written[0]);
        Assert.Contains("third", written[1]);
        store.Dispose();
        Assert.Equal("third", PreferenceStore.Open(_folder).GetString("saveKey"));
    }

    [Fact]
    public void ClosingTheStoreFinishesTheSaveInFlightBeforeItReturns()
    {
        using var entered = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        var store = PreferenceStore.Open(_folder);
        store.WriteBehind = true;
        store.BeforeReplace = _ =>
        {
            entered.Set();
            gate.Wait();
        };
        store.SetString("saveKey", "kept");
        long save = store.SaveSoon();
        entered.Wait(); // the write is under way and held
        // Dispose blocks this thread until the held write ends, so another thread has to open the
        // gate.
        var disk = new Thread(gate.Set);
        disk.Start();

        store.Dispose();
        Assert.Equal(save, store.WrittenGeneration); // not merely queued: on disk when Dispose returned
        // The thread must be done with the gate before the gate is disposed at the end of the
        // test.
        disk.Join();
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
        using var reopened = PreferenceStore.Open(_folder);
        Assert.Equal("kept", reopened.GetString("saveKey"));
    }

    [Fact]
    public void ARefusedWriteBehindIsLoggedByNameAndTheNextSaveWritesEverything()
    {
        using var log = Log.Capture();
        var store = PreferenceStore.Open(_folder);
        store.WriteBehind = true;
        // This failure happens on the writing side, where no caller can catch it, so the log has
        // to carry it.
        store.BeforeReplace = _ => throw new IOException("No space left on device");
        store.SetString("a", "1");
        store.SaveSoon();
        // Flush returns even though the write failed; it does not rethrow the error.
        store.Flush();
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains(StoreFile, error);
        Assert.Contains("No space left on device", error);
        Assert.Equal(0, store.WrittenGeneration);
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));

        // With the hook gone the next save succeeds. "a" is still in memory, so this one write
        // brings both values to disk.
        store.BeforeReplace = null;
        store.SetString("b", "2");
        long next = store.SaveSoon();
        store.Flush();
        Assert.Equal(next, store.WrittenGeneration);
        store.Dispose();
        using var reopened = PreferenceStore.Open(_folder);
        Assert.Equal(("1", "2"), (reopened.GetString("a"), reopened.GetString("b")));
    }

    [Fact]
    public void AReadOnlyStoreWritingBehindPassesOverItsSavesWithoutHanging()
    {
        using var first = PreferenceStore.Open(_folder);
        // The first store holds the folder, so this one opens read-only and gives its reason.
        using var second = PreferenceStore.Open(_folder);
        Assert.NotNull(second.ReadOnlyReason);
        second.WriteBehind = true;
        second.SetString("saveKey", "never");
        long save = second.SaveSoon();
        second.Flush();
        // The save is settled without being written, which lets Flush return; the written counter
        // stays at 0.
        Assert.Equal(save, second.SettledGeneration);
        Assert.Equal(0, second.WrittenGeneration);
        Assert.False(File.Exists(StoreFile));
    }

    /// <summary>Writes <paramref name="bytes"/> as the store file: each char is one byte, so "\xff" is the byte 0xFF.</summary>
    private void WriteStoreBytes(string bytes)
    {
        // No store has been opened yet, so the folder has to be made before the file can be
        // written.
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(StoreFile, Encoding.Latin1.GetBytes(bytes));
    }

    /// <summary>
    /// The first three cases are readable text of the wrong shape: cut short, an array, a number
    /// where a string belongs. The others fail on their bytes or on an escape. In C# \x takes up to
    /// four hex digits, so a new case must not put a hex digit right after such a byte.
    /// </summary>
    [Theory]
    [InlineData("{\"saveKey\": \"tru")]
    [InlineData("[\"not\", \"an object\"]")]
    [InlineData("{\"saveKey\": 5}")]
    [InlineData("{\"saveKey\":\"{}\",\"k\":\"v\xff\"}")] // a byte that is never UTF-8
    [InlineData("{\"k\":\"\xc3\"}")] // a sequence cut short
    [InlineData("{\"k\":\"\xc0\xaf\"}")] // an overlong "/"
    [InlineData("\xef\xbb{}")] // half a byte-order mark
    [InlineData("{\"k\":\"\\ud800\"}")] // an escaped half of a surrogate pair
    public void DamagedFileIsSetAsideAndReportedNeverOverwritten(string damaged)
    {
        WriteStoreBytes(damaged);
        using var log = Log.Capture();

        var store = PreferenceStore.Open(_folder);
        Assert.Equal(0, store.Count);
        string aside = Assert.Single(Directory.GetFiles(_folder, PreferenceStore.FileName + ".damaged-*"));
        // Compared as bytes, because decoding the damaged text could hide a change.
        Assert.Equal(Encoding.Latin1.GetBytes(damaged), File.ReadAllBytes(aside));
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains(StoreFile, error);
        Assert.Contains(aside, error);

        store.SetString("saveKey", "fresh");
        store.Save();
        store.Dispose();
        // The save made a new store file and left the copy set aside as it was.
        Assert.Equal(Encoding.Latin1.GetBytes(damaged), File.ReadAllBytes(aside));
        Assert.Equal("fresh", PreferenceStore.Open(_folder).GetString("saveKey"));
    }

    /// <summary>
    /// In the second case the bytes c3 a9 must come back as é and e2 9c 88 as ✈; reading them one
    /// byte to a character would give five characters instead of two.
    /// </summary>
    [Theory]
    [InlineData("\xef\xbb\xbf{\"saveKey\":\"x\"}", "x")] // a byte-order mark, as some editors write
    [InlineData("{\"saveKey\":\"caf\xc3\xa9 \xe2\x9c\x88\"}", "café ✈")]
    public void ValidUtf8FilesOpenAsTheyAre(string file, string expected)
    {
        WriteStoreBytes(file);
        using var log = Log.Capture();
        using var store = PreferenceStore.Open(_folder);
        Assert.Equal(expected, store.GetString("saveKey"));
        Assert.Empty(log.Entries);
        Assert.Empty(Directory.GetFiles(_folder, "*.damaged-*"));
    }

    [Fact]
    public void ADamagedFileThatCannotBeSetAsideKeepsTheGameGoingAndIsMovedBeforeTheFirstWrite()
    {
        WriteStoreBytes("{\"saveKey\": \"tru");
        using var log = Log.Capture();
        bool readOnly = true;
        // The damaged file is found while the store opens, so the hook must be in place by then
        // and is passed to Open. It reads readOnly at each call, so changing the variable later
        // lets the move succeed.
        var store = PreferenceStore.Open(_folder, s => s.BeforeSetAside = _ =>
        {
            if (readOnly) throw new UnauthorizedAccessException("Access to the path is denied.");
        });
        Assert.Equal(0, store.Count);
        Assert.Contains("could not be set aside (Access to the path is denied.)", Assert.Single(log.Messages(LogLevel.Error)));

        // While the file cannot be moved, nothing is written over it.
        store.SetString("saveKey", "fresh");
        // Save tries the move again before writing, and throws when it fails rather than replace
        // the damaged file.
        var refused = Assert.Throws<IOException>(store.Save);
        Assert.Contains("set aside", refused.Message);
        Assert.Equal("{\"saveKey\": \"tru", File.ReadAllText(StoreFile));

        readOnly = false;
        // The same store recovers without being reopened: the old file is moved first, then
        // "fresh" is written.
        store.Save();
        string aside = Assert.Single(Directory.GetFiles(_folder, PreferenceStore.FileName + ".damaged-*"));
        Assert.Equal("{\"saveKey\": \"tru", File.ReadAllText(aside));
        store.Dispose();
        Assert.Equal("fresh", PreferenceStore.Open(_folder).GetString("saveKey"));
    }

    [Fact]
    public void ASecondStoreOnTheFolderReadsButNeverWritesUntilTheFirstIsClosed()
    {
        var first = PreferenceStore.Open(_folder);
        first.SetString("saveKey", "first");
        first.Save();
        // A write of the first store in flight: the second must not take it for a stale one.
        string inFlight = StoreFile + ".0123456789abcdef.tmp";
        // Planted by hand under a name that opening would otherwise clear away as a leftover.
        File.WriteAllText(inFlight, "{");
        using var log = Log.Capture();

        var second = PreferenceStore.Open(_folder);
        Assert.Equal("first", second.GetString("saveKey"));
        Assert.NotNull(second.ReadOnlyReason);
        Assert.Contains("in use by another copy of the game", Assert.Single(log.Messages(LogLevel.Warning)));
        second.SetString("saveKey", "second");
        // A read-only store's Save returns without throwing and leaves the file alone; "second"
        // stays in memory.
        second.Save();
        Assert.Contains("\"first\"", File.ReadAllText(StoreFile));
        Assert.True(File.Exists(inFlight));

        first.SetString("saveKey", "first again");
        first.Save();
        Assert.Contains("first again", File.ReadAllText(StoreFile));
        // Both stores are closed before the third opens, so it gets the folder for itself and may
        // remove the planted file as stale.
        first.Dispose();
        second.Dispose();
        using var third = PreferenceStore.Open(_folder);
        Assert.Null(third.ReadOnlyReason);
        Assert.False(File.Exists(inFlight));
    }

    [Fact]
    public void EveryWriteUsesATemporaryFileOfItsOwnAndOpeningRemovesTheOnesLeftBehind()
    {
        Directory.CreateDirectory(_folder);
        // Two forms of leftover: the store's name with .tmp directly after it, and with a part of
        // its own in between.
        string[] stale = [StoreFile + ".tmp", StoreFile + ".4f2a.tmp"];
        foreach (var f in stale) File.WriteAllText(f, "{\"saveKey\":\"cut sh");
        // Ends in .tmp but does not begin with the store file's name, so the clean-up must spare
        // it.
        string unrelated = Path.Combine(_folder, "notes.tmp");
        File.WriteAllText(unrelated, "mine");

        using var store = PreferenceStore.Open(_folder);
        Assert.All(stale, f => Assert.False(File.Exists(f)));
        Assert.True(File.Exists(unrelated));

        var temps = new List<string>();
        // Records each temporary path. Nothing is set between the two saves, yet both write, and
        // each under a new name.
        store.BeforeReplace = temps.Add;
        store.Save();
        store.Save();
        Assert.Equal(2, temps.Distinct().Count());
        Assert.All(temps, t => Assert.StartsWith(StoreFile + ".", t));
        Assert.Equal([StoreFile], Directory.GetFiles(_folder, PreferenceStore.FileName + "*"));
    }

    [Fact]
    public void AFolderEntryIsFlushedWhereThePlatformCan()
    {
        Directory.CreateDirectory(_folder);
        if (!OperatingSystem.IsLinux()) return; // the C library's names and errors are Linux's here
        Assert.True(FolderFlush.Supported);
        // Null means the flush worked; a failure comes back as text, not as an exception.
        Assert.Null(FolderFlush.Flush(_folder));
        Assert.Equal("open failed (errno 2)", FolderFlush.Flush(Path.Combine(_folder, "missing")));
    }

    /// <summary>
    /// Each case gives the platform, command line, environment variable, XDG folder and expected
    /// result. The XDG folder counts on Linux alone and must be absolute: "relative/xdg" falls back
    /// to the folder under the home.
    /// </summary>
    [Theory]
    [InlineData(DataPlatform.Linux, "/cli", "/env", "/xdg", "/cli")]
    [InlineData(DataPlatform.Linux, null, "/env", "/xdg", "/env")]
    [InlineData(DataPlatform.Linux, null, "", "/xdg", "/xdg/glidepath")]
    [InlineData(DataPlatform.Linux, null, null, "relative/xdg", "/home/pilot/.local/share/glidepath")]
    [InlineData(DataPlatform.Linux, null, null, null, "/home/pilot/.local/share/glidepath")]
    [InlineData(DataPlatform.MacOS, null, null, "/xdg", "/home/pilot/Library/Application Support/Glidepath")]
    [InlineData(DataPlatform.MacOS, null, "/env", null, "/env")]
    [InlineData(DataPlatform.Windows, null, null, "/xdg", "/roaming/Glidepath")]
    [InlineData(DataPlatform.Windows, "/cli", "/env", null, "/cli")]
    public void DataFolderPrefersCommandLineThenEnvironmentThenThePlatformsOwnPlace(DataPlatform platform, string? cli, string? env, string? xdg, string expected)
    {
        string? Environment(string name) => name switch
        {
            DataFolder.EnvironmentVariable => env,
            "XDG_DATA_HOME" => xdg,
            _ => null,
        };
        // Separators are made alike, so the cases for each platform can be checked on whichever
        // system runs the tests.
        Assert.Equal(expected, DataFolder.Resolve(cli, Environment, "/home/pilot", platform, "/roaming").Replace('\\', '/'));
    }

    [Fact]
    public void WithoutAHomeOrAnApplicationDataFolderThereIsNoDataFolderToGuess()
    {
        // Walking the enum brings a platform added later under the same rule.
        foreach (var platform in Enum.GetValues<DataPlatform>())
            Assert.Throws<DataFolderException>(() => DataFolder.Resolve(null, _ => null, "", platform, null));
    }

    [Theory]
    [InlineData("/dev/null", "it is a file, not a folder")]
    [InlineData("", "empty path")]
    [InlineData("{file}", "it is a file, not a folder")]
    [InlineData("{file}/below", "cannot be made")]
    public void ADataFolderThatCannotBeMadeOrUsedIsRefusedByName(string folder, string reason)
    {
        Directory.CreateDirectory(_folder);
        string file = Path.Combine(_folder, "a-file");
        File.WriteAllText(file, "");
        // Attribute arguments must be constants, so {file} marks where the path of a real file
        // goes. "{file}/below" then fails because its parent is not a folder.
        folder = folder.Replace("{file}", file);
        var e = Assert.Throws<DataFolderException>(() => DataFolder.Prepare(folder));
        Assert.Contains(reason, e.Message);
        if (folder.Length > 0) Assert.Contains(folder, e.Message);
    }

    [Fact]
    public void PreparingMakesAMissingDataFolderAndKeepsAnExistingOne()
    {
        string nested = Path.Combine(_folder, "a", "b");
        Assert.Equal(nested, DataFolder.Prepare(nested));
        Assert.True(Directory.Exists(nested));
        // Preparing the folder again, now that it exists, gives the same path and no error.
        Assert.Equal(nested, DataFolder.Prepare(nested));
    }

    [Fact]
    public void PrefsFacadeUsesTheStoreOfTheCurrentWorld()
    {
        using var world = new World(seed: 1);
        var store = PreferenceStore.InMemory();
        // Set through the facade, the store must end up in the world created above, so that world
        // has to exist first.
        Prefs.Store = store;
        Assert.Same(store, world.Store);
        Prefs.SetString("saveKey", "{}");
        Assert.True(Prefs.HasKey("saveKey"));
        Assert.Equal("{}", store.GetString("saveKey"));
        Prefs.Save(); // an in-memory store writes nothing
    }

    [Fact]
    public void AStoreThatFindsTheOtherCopyGoneTakesTheSaveOverWithWhatThatCopyLeft()
    {
        var first = PreferenceStore.Open(_folder);
        // Captured before the second store opens, so its warning is counted; the refused takeover
        // below must not add another.
        using var log = Log.Capture();
        using var second = PreferenceStore.Open(_folder);
        Assert.True(second.HeldElsewhere);
        Assert.False(second.TryTakeOver()); // the first still holds on, and nothing more is said
        first.SetString("saveKey", "the first copy's progress");
        first.Save();
        first.Dispose();

        // The second store opened before the first saved, so the first copy's progress can only
        // come from reading the file again during the takeover.
        Assert.True(second.TryTakeOver());
        Assert.Null(second.ReadOnlyReason);
        Assert.False(second.HeldElsewhere);
        Assert.Equal("the first copy's progress", second.GetString("saveKey"));
        second.SetString("saveKey", "the second copy's progress");
        second.Save();
        Assert.Contains("the second copy's progress", File.ReadAllText(StoreFile));
        Assert.Single(log.Messages(LogLevel.Warning));
        Assert.False(second.TryTakeOver()); // once is enough
    }

    [UnixTheory]
    [InlineData(PreferenceStore.FileName, "pipe")]
    [InlineData(PreferenceStore.LockFileName, "pipe")]
    [InlineData(PreferenceStore.FileName, "link")]
    [InlineData(PreferenceStore.LockFileName, "link")]
    public void ADataFolderFileThatIsNoRegularFileIsLeftAloneAndTheStorePlaysWithoutSaving(string file, string planted)
    {
        string path = Path.Combine(_folder, file);
        // The link's target lies outside the data folder, so a write that followed the link would
        // show up there.
        string outside = Path.Combine(_folder + "-outside", "target");
        if (planted == "pipe") SpecialFiles.Pipe(path);
        else SpecialFiles.Link(path, outside);
        using var log = Log.Capture();

        using var store = PreferenceStore.Open(_folder); // returns at once: nothing opens the pipe
        store.SetString("saveKey", "x");
        store.Save();

        Assert.Equal(0, store.WrittenGeneration);
        Assert.Contains($"{path} is {(planted == "pipe" ? "a named pipe" : "a link")}, not a file", store.ReadOnlyReason);
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains(path, StringComparison.Ordinal));
        Assert.Equal(planted == "pipe" ? FileKind.Pipe : FileKind.Link, FileKinds.Of(path)); // left as it was
        Assert.False(File.Exists(outside), "a write followed the link out of the data folder");
        // There is no other copy to wait for here, so a takeover must not get round the refusal.
        Assert.False(store.TryTakeOver());
        // This folder is a sibling of the test's own, so Dispose does not remove it.
        if (Directory.Exists(_folder + "-outside")) Directory.Delete(_folder + "-outside", recursive: true);
    }

    [UnixFact]
    public void FileKindsTellEveryKindOfPathApartWithoutOpeningIt()
    {
        Directory.CreateDirectory(_folder);
        string plain = Path.Combine(_folder, "plain"), pipe = Path.Combine(_folder, "pipe"), link = Path.Combine(_folder, "link");
        File.WriteAllText(plain, "x");
        SpecialFiles.Pipe(pipe);
        SpecialFiles.Link(link, pipe);
        // Kinds and paths are matched by position. The link points at the pipe, yet counts as a
        // link here.
        Assert.Equal(
            [FileKind.Regular, FileKind.Pipe, FileKind.Link, FileKind.Folder, FileKind.Device, FileKind.Missing],
            new[] { plain, pipe, link, _folder, "/dev/null", Path.Combine(_folder, "none") }.Select(FileKinds.Of));
        // Behind looks through the link and reports its target.
        Assert.Equal(FileKind.Pipe, FileKinds.Behind(link));
    }
}
