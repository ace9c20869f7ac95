/*
 * Exercises the event journal on disk and in memory: a location that cannot be written, rotation
 * at the size limit, value formatting and the cap on lines held in memory. The journal is static
 * state, so the tests lean on a fresh fixture per test and set its folder or path before writing.
 * Broken prepares the faulty folders that both fault theories use, one on the journal directly and
 * one through a headless flight of the game.
 */
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Orvel;

namespace Glidepath.Game.Tests.Services;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")] // folder permissions
public class EventJournalTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    public enum Fault { ReadOnlyFolder, JournalIsAFolder, DataFolderIsAFile, JournalIsAPipe, JournalIsALinkOutside }

    /// <summary>
    /// The theory takes its cases from the enum, so a new fault is tested as soon as it is declared
    /// and needs its own case in Broken; without one the folder comes back unprepared.
    /// </summary>
    public static readonly TheoryData<Fault> Faults = new(Enum.GetValues<Fault>());

    /// <summary>A data folder in which the journal cannot be written.</summary>
    private string Broken(Fault fault)
    {
        string folder = Path.Combine(_f.DataDir, "data");
        switch (fault)
        {
            case Fault.ReadOnlyFolder:
                Directory.CreateDirectory(folder);
                // Read and execute without write lets the folder be listed and entered, while
                // creating a file in it is refused.
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                // The superuser writes through permissions; a kernel folder refuses even it.
                if (CanWrite(folder)) folder = "/sys";
                break;
            case Fault.JournalIsAFolder:
                Directory.CreateDirectory(Path.Combine(folder, EventJournal.FileName));
                break;
            case Fault.DataFolderIsAFile:
                File.WriteAllText(folder, "not a folder");
                break;
            case Fault.JournalIsAPipe:
                SpecialFiles.Pipe(Path.Combine(folder, EventJournal.FileName));
                break;
            case Fault.JournalIsALinkOutside:
                File.WriteAllText(Outside, "someone else's file\n");
                SpecialFiles.Link(Path.Combine(folder, EventJournal.FileName), Outside);
                break;
        }
        return folder;
    }

    /// <summary>A file outside the data folder that a planted link points at.</summary>
    private string Outside => Path.Combine(_f.DataDir, "outside.txt");

    /// <summary>
    /// Tries a real write instead of reading the mode bits, because the superuser passes them. Only
    /// a permission refusal counts as no; another failure, such as a missing folder, surfaces as an
    /// exception.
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

    [Theory]
    [MemberData(nameof(Faults))]
    public void AJournalThatCannotBeWrittenIsReportedOnceAndSwitchedOffForTheLaunch(Fault fault)
    {
        string folder = Broken(fault);
        try
        {
            EventJournal.UseDataFolder(folder);
            // Three writes, so that an error logged per write would show up as three entries and
            // break the single-error assertion below.
            for (int i = 0; i < 3; i++) EventJournal.Write("game", "progression", "Level 1");

            Assert.True(EventJournal.IsOff);
            var error = Assert.Single(_f.Log.Messages(LogLevel.Error));
            Assert.Contains(Path.Combine(folder, EventJournal.FileName), error);
            Assert.Equal(3, EventJournal.Lines.Count); // still readable in memory
            if (fault == Fault.JournalIsALinkOutside) Assert.Equal("someone else's file\n", File.ReadAllText(Outside));
        }
        finally
        {
            // The mode is 755: it gives the owner write access back so the folder can be deleted
            // afterwards. The kernel folder is not the test's to change, and the fault that puts a
            // file in the folder's place fails the existence check.
            if (Directory.Exists(folder) && folder != "/sys") File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
        }
    }

    [Theory]
    [InlineData(Fault.ReadOnlyFolder)]
    [InlineData(Fault.JournalIsAFolder)] // a data folder that is a file is refused by the command line before any play
    [InlineData(Fault.JournalIsAPipe)]
    public void TheGameStartsAndFliesWhateverTheJournalsFolder(Fault fault)
    {
        string folder = Broken(fault);
        Assert.Equal(EGamestate.Game, HeadlessGame.Fly(folder, frames: 120));
        var errors = _f.Log.Messages(LogLevel.Error).ToList();
        // Other errors are tolerated here, but exactly one may mention the journal.
        Assert.Single(errors, m => m.Contains("event journal"));
        // The services that write to the journal start all the same (a lost focus still pauses through the SDK).
        Assert.DoesNotContain(errors, m => m.Contains("social SDK"));
    }

    [Fact]
    public void TheJournalRotatesAtItsSizeKeepingOneOlderFile()
    {
        string folder = Directory.CreateDirectory(Path.Combine(_f.DataDir, "journal")).FullName;
        string path = Path.Combine(folder, EventJournal.FileName);
        // The x's and the newline come to RotateAtBytes - 9 bytes, just under the limit, so the
        // next journal line, longer than nine bytes, cannot fit.
        File.WriteAllText(path, new string('x', (int)EventJournal.RotateAtBytes - 10) + "\n");
        File.WriteAllText(path + EventJournal.OldSuffix, "oldest\n");
        EventJournal.Path = path;

        EventJournal.Write("product", "event", "level start");
        // The old file has exactly the length of the full one, which shows two things: the
        // rotation came before the new line was written, and the earlier "oldest" content was
        // replaced, not appended to.
        Assert.Equal(EventJournal.RotateAtBytes - 9, new FileInfo(path + EventJournal.OldSuffix).Length);
        Assert.Single(File.ReadAllLines(path), l => l.Contains("level start"));

        // The fresh file has plenty of room, so this line joins the first one and no second
        // rotation happens.
        EventJournal.Write("product", "event", "level_win");
        Assert.Equal(2, File.ReadAllLines(path).Length);
        Assert.Equal([EventJournal.FileName, EventJournal.FileName + EventJournal.OldSuffix],
            Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }

    public static readonly TheoryData<object?> Values = new()
    {
        null, "", "caf\u00e9 \"quoted\" <b> \u2708\n", true, false, 0, -42, int.MaxValue, long.MinValue, 0.1f, -1.5e-7f, 1e300,
        EGamestate.Win, 12.5m, new DateTime(2024, 2, 29, 23, 59, 0, DateTimeKind.Utc),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void AValueIsWrittenAsTheSerializerWritesIt(object? value)
    {
        // The accented, quoted key tests the escaping of names as well as values, and the second
        // pair shows that the separator after the value under test is right.
        EventJournal.Write("product", "event", "probe", new Dictionary<string, object?> { ["k\u00e9y \"1\""] = value, ["second"] = 2 });
        using var line = global::System.Text.Json.JsonDocument.Parse(EventJournal.Lines[^1]);
        string expected = global::System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object?> { ["k\u00e9y \"1\""] = value, ["second"] = 2 });
        // The raw text is compared, not the parsed value, so a different escape or number format
        // fails even where it would parse to the same thing.
        Assert.Equal(expected, line.RootElement.GetProperty("values").GetRawText());
    }

    [Fact]
    public void OnlyTheLatestLinesStayInMemory()
    {
        // Levels 0 to MemoryLines + 9 are written, so the ten oldest, 0 to 9, drop out and Level
        // 10 becomes the first line. The closing quote in the search keeps Level 100 from
        // matching.
        for (int i = 0; i < EventJournal.MemoryLines + 10; i++) EventJournal.Write("game", "progression", "Level " + i);
        Assert.Equal(EventJournal.MemoryLines, EventJournal.Lines.Count);
        Assert.Contains("\"Level 10\"", EventJournal.Lines[0]);
    }
}
