/*
 * Starts a world with its own seeded save folder, runs the game's rehearsal once, then compares
 * the store, the files on disk, the journal, the current world and the log with what they were
 * before. The rehearsal shares process-wide state with the player's game, so the comparisons cover
 * both the static handles and the folder's contents.
 */
using Glidepath.Engine;
using Glidepath.Play;

namespace Glidepath.Game.Tests;

/// <summary>The game's rehearsal of a run's first frames touches nothing of the player's game.</summary>
public class RehearsalTests
{
    [Fact]
    public void TheGamesRehearsalFliesAndLeavesThePlayersStoreJournalAndLogAlone()
    {
        string folder = Path.Combine(Path.GetTempPath(), "glidepath-rehearsal-" + Guid.NewGuid().ToString("N"));
        using var log = Log.Capture();
        using var players = new World(seed: 3);
        var store = PreferenceStore.Open(folder);
        Prefs.Store = store;
        // The save is seeded and written out before the snapshot, so the later comparison is
        // between real file contents.
        store.SetString(Orvel.Bootstrap.saveKey, "{\"LevelNumberToLoad\":2}");
        store.Save();
        EventJournal.UseDataFolder(folder);
        string[] before = Directory.GetFiles(folder).Order().ToArray();
        string saved = File.ReadAllText(Path.Combine(folder, PreferenceStore.FileName));
        try
        {
            Assert.True(GameRehearsal.Run(ContentLibrary.ForGame(), new Pilots.Autopilot()));

            Assert.Same(store, Prefs.Store);
            Assert.Equal("{\"LevelNumberToLoad\":2}", store.GetString(Orvel.Bootstrap.saveKey));
            // Flushing first brings any change the rehearsal left pending to disk, where the
            // comparison can see it.
            store.Flush();
            Assert.Equal(saved, File.ReadAllText(Path.Combine(folder, PreferenceStore.FileName)));
            Assert.Equal(before, Directory.GetFiles(folder).Order().ToArray()); // no journal, no other file
            Assert.Empty(EventJournal.Lines);
            Assert.Equal(0, (int)Orvel.Bootstrap.GetCurrentGamestate());
            Assert.Same(players, World.CurrentOrNull);
            Assert.Empty(log.Entries);
        }
        finally
        {
            players.Store = null;
            Directory.Delete(folder, recursive: true);
        }
    }
}
