using Glidepath.Engine;
using Orvel;

// usage: Glidepath.SaveLoop DATA-DIR
// Saves the player record through the game's store as the game does (its writer thread writes behind) with
// SessionCounter one higher each time, and prints each value once the store says a write holding it is on disk
// (for a read-only store: once the store has passed over it). Saves come faster than the disk takes them, so the
// writer drops stale values and kills land while the game's thread is still changing them. The record grows and
// shrinks with a padding value, so that kills land in writes of every length. The first line is "open N" (the value
// found) or "read-only: why" when another store holds the folder.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Glidepath.SaveLoop DATA-DIR");
    return 2;
}
// The test holds this process's input open; when the test's process goes, so does this one.
var watcher = new Thread(() =>
{
    Console.In.ReadToEnd();
    Environment.Exit(0);
});
watcher.IsBackground = true;
watcher.Start();
using var world = new World(seed: 1);
Prefs.Store = PreferenceStore.Open(args[0]);
Prefs.Store.WriteBehind = true;
var record = SaveExtension.Override(Bootstrap.saveKey, new PlayerData());
Console.WriteLine(Prefs.Store.ReadOnlyReason == null ? $"open {record.SessionCounter}" : $"read-only: {Prefs.Store.ReadOnlyReason}");
Console.Out.Flush();
const int MostSaves = 1_000_000; // a backstop: the test kills the loop long before
const int MostWaiting = 64; // saves asked for and not yet on disk before the loop waits for the writer
var waiting = new Queue<(long Save, int Counter)>();
while (record.SessionCounter < MostSaves)
{
    record.SessionCounter++;
    Prefs.SetString("padding", new string('x', (int)(record.SessionCounter * 7919L % 65536)));
    SaveExtension.Save(record, Bootstrap.saveKey);
    waiting.Enqueue((Prefs.Store.AskedGeneration, record.SessionCounter));
    if (waiting.Count >= MostWaiting) Prefs.Store.Flush();
    long done = Prefs.Store.ReadOnlyReason == null ? Prefs.Store.WrittenGeneration : Prefs.Store.SettledGeneration;
    while (waiting.Count > 0 && waiting.Peek().Save <= done) Console.WriteLine(waiting.Dequeue().Counter);
    Console.Out.Flush();
}
return 0;
