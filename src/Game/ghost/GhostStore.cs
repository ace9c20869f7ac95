using System.Globalization;
using Glidepath.Engine;

/// <summary>
/// The best flight of each level, kept as a ghost in the data folder's <c>ghosts/</c>, one small file a level. A file
/// is read once per world, and replaced only by a flight that beats it: written whole to a temporary file of its own,
/// flushed, renamed over the old one and the folder flushed, so a killed game leaves the old ghost or the new one. Only
/// regular files are read or written (a link, pipe or device in a ghost's place is left alone); a damaged or missing
/// ghost is no ghost, with one log line. A store in memory, or one another copy of the game holds, keeps its ghosts in
/// memory only.
/// </summary>
public static class GhostStore
{
    public const string FolderName = "ghosts";
    private const string Extension = ".ghost";
    private const string TemporarySuffix = ".tmp";

    private sealed class State : WorldModule
    {
        public readonly Dictionary<int, GhostTrack?> Best = new();
        public bool FolderLooked;
        public string? FolderProblem;
    }

    /// <summary>The file of <paramref name="template"/>'s ghost in <paramref name="folder"/>.</summary>
    public static string FileOf(string folder, int template) =>
        Path.Combine(folder, "level-" + template.ToString(CultureInfo.InvariantCulture) + Extension);

    /// <summary>The ghosts' folder of the current store; null for a store in memory.</summary>
    public static string? Folder =>
        Prefs.IsOpen && Prefs.Store.FilePath is { } file ? Path.Combine(Path.GetDirectoryName(file)!, FolderName) : null;

    /// <summary>The best flight of <paramref name="template"/> kept so far, or null.</summary>
    public static GhostTrack? Best(int template)
    {
        var state = World.Current.Module<State>();
        if (state.Best.TryGetValue(template, out var kept)) return kept;
        kept = Read(state, template);
        state.Best[template] = kept;
        return kept;
    }

    /// <summary>
    /// Keeps <paramref name="flight"/> as <paramref name="template"/>'s ghost when it beats the one kept (or none is);
    /// true when it did. The flight is copied, so its recorder may record the next one.
    /// </summary>
    public static bool Offer(int template, GhostTrack flight)
    {
        if (flight.Count == 0) return false;
        var best = Best(template);
        if (best != null && !flight.Score.Beats(best.Score)) return false;
        var kept = new GhostTrack(flight.Count);
        kept.CopyFrom(flight);
        kept.Template = template;
        World.Current.Module<State>().Best[template] = kept;
        Write(World.Current.Module<State>(), template, kept);
        return true;
    }

    /// <summary>Forgets what was read (the next look reads the files again), as after another copy of the game let the save go.</summary>
    internal static void Forget()
    {
        if (World.CurrentOrNull?.FindModule<State>() is not { } state) return;
        state.Best.Clear();
        state.FolderLooked = false;
        state.FolderProblem = null;
    }

    /// <summary>The ghosts' folder if it can be used: missing or a real folder; otherwise null, said once.</summary>
    private static string? UsableFolder(State state)
    {
        string? folder = Folder;
        if (folder == null) return null;
        if (!state.FolderLooked)
        {
            state.FolderLooked = true;
            var kind = FileKinds.Of(folder);
            if (kind is not (FileKind.Missing or FileKind.Folder))
            {
                state.FolderProblem = $"{folder} is {FileKinds.Describe(kind)}, not a folder";
                Log.Error($"The ghosts' folder {folder} is {FileKinds.Describe(kind)}, not a folder: it is left alone, and no ghost is read or kept on disk");
            }
            else if (kind == FileKind.Folder && Writable()) RemoveStaleTemporaryFiles(folder);
        }
        return state.FolderProblem == null ? folder : null;
    }

    private static bool Writable() => Prefs.Store.ReadOnlyReason == null;

    private static GhostTrack? Read(State state, int template)
    {
        string? folder = UsableFolder(state);
        if (folder == null) return null;
        string file = FileOf(folder, template);
        var kind = FileKinds.Of(file);
        if (kind == FileKind.Missing) return null; // no flight of this level has been won yet
        if (kind != FileKind.Regular)
        {
            Log.Error($"The ghost {file} is {FileKinds.Describe(kind)}, not a file: it is left alone, and level {template} flies without a ghost");
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The ghost {file} cannot be read ({e.Message}); level {template} flies without a ghost until a win replaces it");
            return null;
        }
        var track = GhostTrack.Decode(bytes, template, out string? why);
        if (track == null) Log.Warning($"The ghost {file} is damaged ({why}); level {template} flies without a ghost until a win replaces it");
        return track;
    }

    private static void Write(State state, int template, GhostTrack track)
    {
        string? folder = UsableFolder(state);
        if (folder == null || !Writable()) return; // kept in memory for this launch
        string file = FileOf(folder, template);
        var kind = FileKinds.Of(file);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            Log.Error($"The ghost {file} is {FileKinds.Describe(kind)}, not a file: it is left alone, and the new ghost of level {template} is kept for this launch only");
            return;
        }
        string temp = $"{file}.{Guid.NewGuid():N}{TemporarySuffix}";
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(track.Encode());
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, file, overwrite: true);
            string? flush = FolderFlush.Flush(folder);
            if (flush != null) Log.Warning($"The ghost {file} was written, but its folder could not be flushed to disk ({flush})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            Log.Error($"The ghost {file} could not be written ({e.Message}); the new ghost of level {template} is kept for this launch only");
        }
    }

    /// <summary>Removes what writes that never finished left (the game was killed mid-write).</summary>
    private static void RemoveStaleTemporaryFiles(string folder)
    {
        try
        {
            foreach (var stale in Directory.EnumerateFiles(folder, "*" + Extension + ".*" + TemporarySuffix))
                if (FileKinds.Of(stale) == FileKind.Regular && TryDelete(stale)) Log.Info($"Removed {stale}, left by a ghost's write that did not finish");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only tidiness is at stake: the next launch tries again.
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
