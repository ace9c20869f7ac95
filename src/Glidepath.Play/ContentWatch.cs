namespace Glidepath.Play;

/// <summary>
/// Watches the content folder's JSON files (in every folder below it) and a level file kept elsewhere, and tells the
/// game's thread which files changed once they have been quiet for a moment: an editor saves in several steps (a
/// temporary file, a rename, a second write), and a file read halfway through a save is not worth the error it gives.
/// The watchers' threads only note the paths they saw; the game's thread asks, so nothing of a world is touched there.
/// </summary>
public sealed class ContentWatch : IDisposable
{
    /// <summary>Seconds without a new change before the changes are handed over.</summary>
    public const double DefaultQuietSeconds = 0.3;

    private readonly string _root;
    private readonly string? _levelFile;
    private readonly double _quietSeconds;
    private readonly List<FileSystemWatcher> _watchers = new();
    private readonly object _gate = new();
    private readonly List<string> _noticed = new();
    private long _stamp;

    // The game's thread's own: which stamp it last saw, and when by its clock.
    private long _seenStamp;
    private long _handedStamp;
    private double _seenAt;

    /// <param name="contentRoot">The content folder.</param>
    /// <param name="levelFile">A level file played in place of the player's, or null.</param>
    /// <param name="quietSeconds">How long the files must stay unchanged before they are handed over.</param>
    public ContentWatch(string contentRoot, string? levelFile, double quietSeconds = DefaultQuietSeconds)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        _root = Path.GetFullPath(contentRoot);
        _levelFile = levelFile == null ? null : Path.GetFullPath(levelFile);
        _quietSeconds = quietSeconds;
    }

    public string ContentRoot => _root;

    public string? LevelFile => _levelFile;

    /// <summary>Whether the file system is being watched (<see cref="Start"/>); changes may also be noted by hand.</summary>
    public bool Watching => _watchers.Count > 0;

    /// <summary>
    /// Starts watching the disk (a level file inside the content folder is watched with it). Returns null, or why the
    /// disk cannot be watched (the system's limit of watches reached, a folder gone): the game then runs unwatched.
    /// </summary>
    public string? Start()
    {
        if (Watching) return null;
        try
        {
            _watchers.Add(Watcher(_root, "*", recursive: true));
            if (_levelFile != null && !Inside(_root, _levelFile))
                _watchers.Add(Watcher(Path.GetDirectoryName(_levelFile)!, Path.GetFileName(_levelFile), recursive: false));
            return null;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            Dispose();
            return e.Message;
        }
    }

    /// <summary>Whether a change has been noted that has not been handed over yet.</summary>
    public bool HasNoticed
    {
        get
        {
            lock (_gate) return _stamp != _handedStamp;
        }
    }

    private FileSystemWatcher Watcher(string folder, string filter, bool recursive)
    {
        var watcher = new FileSystemWatcher(folder, filter)
        {
            IncludeSubdirectories = recursive,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.CreationTime,
        };
        watcher.Changed += (_, e) => Notice(e.FullPath);
        watcher.Created += (_, e) => Notice(e.FullPath);
        watcher.Deleted += (_, e) => Notice(e.FullPath);
        watcher.Renamed += (_, e) =>
        {
            Notice(e.OldFullPath);
            Notice(e.FullPath);
        };
        // Events were lost (a burst beyond the watcher's buffer): something changed, so everything is read again.
        watcher.Error += (_, _) => Noticed(_root);
        watcher.EnableRaisingEvents = true;
        return watcher;
    }

    private static bool Inside(string folder, string file) =>
        file.StartsWith(Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>Whether a change to <paramref name="fullPath"/> can change what the game plays.</summary>
    public bool Concerns(string fullPath) =>
        string.Equals(fullPath, _levelFile, StringComparison.Ordinal)
        || (Inside(_root, fullPath) && fullPath.EndsWith(".json", StringComparison.Ordinal));

    /// <summary>Notes a change to a file (from any thread); a file that cannot change what the game plays is ignored.</summary>
    public void Notice(string fullPath)
    {
        ArgumentNullException.ThrowIfNull(fullPath);
        if (Concerns(fullPath)) Noticed(fullPath);
    }

    private void Noticed(string fullPath)
    {
        lock (_gate)
        {
            if (!_noticed.Contains(fullPath)) _noticed.Add(fullPath);
            _stamp++;
        }
    }

    /// <summary>
    /// On the game's thread, once a frame, with its clock in seconds: true, with the changed files in
    /// <paramref name="changed"/> (full paths, in the order first seen), once a change has been followed by
    /// <see cref="DefaultQuietSeconds"/> of quiet; false until then.
    /// </summary>
    public bool TakeSettled(double now, List<string> changed)
    {
        ArgumentNullException.ThrowIfNull(changed);
        long stamp;
        lock (_gate) stamp = _stamp;
        if (stamp != _seenStamp)
        {
            _seenStamp = stamp;
            _seenAt = now;
            return false;
        }
        if (stamp == _handedStamp || now - _seenAt < _quietSeconds) return false;
        lock (_gate)
        {
            if (_stamp != stamp) return false; // a change came in just now: the quiet starts again at the next look
            changed.AddRange(_noticed);
            _noticed.Clear();
        }
        _handedStamp = stamp;
        return true;
    }

    public void Dispose()
    {
        foreach (var watcher in _watchers) watcher.Dispose();
        _watchers.Clear();
    }
}
