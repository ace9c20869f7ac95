using System.Text;
using System.Text.Json;

namespace Glidepath.Engine;

/// <summary>
/// Text values under text keys, kept in one JSON file (prefs.json) in the data folder. Changes stay in memory
/// until <see cref="Save"/>, which replaces the file atomically: a temporary file of its own in the same folder,
/// flushed to disk, renamed over the old one, then the folder entry flushed. A damaged or unreadable file is set
/// aside, never overwritten.
/// <para>
/// <see cref="SaveSoon"/> with <see cref="WriteBehind"/> on hands the values to a writer thread, which writes the
/// same way; a save in flight is finished before the store closes or the process ends normally, and a process killed
/// mid-write leaves the previous file whole.
/// </para>
/// <para>
/// One store at a time saves into a folder: an open store holds the folder's lock file. A store that finds the lock
/// held by another (a second copy of the game) reads the values but never writes, so the first copy's save is safe;
/// once the other copy has gone, <see cref="TryTakeOver"/> makes it the folder's store.
/// </para>
/// <para>
/// The store file and the lock file are regular files or nothing: a pipe, a device or a link in their place is never
/// opened (a pipe would hold start-up forever, a link would let a write reach outside the data folder); the store then
/// plays with empty preferences and saves nothing, as for a folder it may not write.
/// </para>
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.json";
    public const string LockFileName = "prefs.lock";
    private const string TemporarySuffix = ".tmp";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private FileStream? _lock;
    /// <summary>Why the store file still waits to be set aside (it could not be moved when it was found damaged).</summary>
    private string? _damageToSetAside;
    private bool _disposed;
    private bool _heldElsewhereSaid;

    // Saves are numbered on the game's thread; the writer thread records which are on disk and which are done with.
    private long _generation, _written, _settled;
    private readonly object _writeLock = new();
    private readonly object _queue = new();
    private Snapshot? _queued;
    private Thread? _writer;
    private bool _stopping;

    private PreferenceStore(string? filePath) => FilePath = filePath;

    /// <summary>The store file; null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Why this store never writes (the save is in use by another copy of the game, say); null while it may.</summary>
    public string? ReadOnlyReason { get; private set; }

    /// <summary>Whether the store is read-only because another copy of the game holds the save (and may let it go).</summary>
    public bool HeldElsewhere { get; private set; }

    /// <summary>Called with the temporary file's path just before it replaces the store file (tests inject failures here).</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>Called with the store file's path just before a damaged file is set aside (tests inject failures here).</summary>
    internal Action<string>? BeforeSetAside { get; set; }

    /// <summary>A store that never touches the disk; Save does nothing.</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>Opens the store of a data folder; a missing file is an empty store. Never fails for the disk's sake.</summary>
    public static PreferenceStore Open(string dataFolder) => Open(dataFolder, null);

    /// <summary>The same, with the test hooks set before the file is read.</summary>
    internal static PreferenceStore Open(string dataFolder, Action<PreferenceStore>? hooks)
    {
        var store = new PreferenceStore(Path.Combine(Path.GetFullPath(dataFolder), FileName));
        hooks?.Invoke(store);
        if (!store.FilesAreRegular()) return store;
        try
        {
            if (store.TryLock()) store.RemoveStaleTemporaryFiles();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be made or locked now (read-only, say) is tried again at the first save, which reports it.
        }
        store.Load();
        return store;
    }

    private string Folder => Path.GetDirectoryName(FilePath)!;

    public int Count => _values.Count;

    public IEnumerable<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value ?? "";
    }

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    /// <summary>
    /// Writes every value to disk now; the old file stays whole until the new one is complete. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the disk refuses; the values stay
    /// in memory and the next save tries again. A read-only store returns without writing.
    /// </summary>
    public void Save()
    {
        if (FilePath == null) return;
        ObjectDisposedException.ThrowIf(_disposed, this);
        var snapshot = TakeSnapshot();
        try
        {
            Write(snapshot);
        }
        finally
        {
            Settle(snapshot.Generation);
        }
    }

    /// <summary>
    /// Whether the game's saves (<see cref="SaveSoon"/>) go to a writer thread of the store's own, so that a save
    /// costs the frame that asks for it only a copy of the values. The host turns it on; tests that read the disk
    /// straight after a save leave it off.
    /// </summary>
    public bool WriteBehind
    {
        get => _writeBehind;
        set
        {
            _writeBehind = value;
            if (value && FilePath != null) StartWriter(); // now, so the first save does not pay for the thread
        }
    }

    private bool _writeBehind;

    private void StartWriter()
    {
        lock (_queue)
        {
            if (_writer != null || _disposed) return;
            // The writer logs where the thread that turned it on logs (its world's sink, its capture), not to whichever
            // sink the process has.
            var sink = Log.Sink;
            _writer = new Thread(() => WriteQueuedInto(sink)) { IsBackground = true, Name = "preference store writer" };
            _writer.Start();
            AppDomain.CurrentDomain.ProcessExit += FinishOnExit;
        }
    }

    /// <summary>
    /// Saves every value as it stands now: in the background when <see cref="WriteBehind"/> is on, otherwise at once.
    /// A disk that refuses never stops play: the failure is logged, the values stay in memory, and the next save
    /// writes them all. Returns the save's number (see <see cref="WrittenGeneration"/>).
    /// </summary>
    public long SaveSoon()
    {
        if (FilePath == null) return 0;
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!WriteBehind)
        {
            try
            {
                Save();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(FailureMessage(e));
            }
            return _generation;
        }
        var snapshot = TakeSnapshot();
        StartWriter();
        lock (_queue)
        {
            // Only the newest values matter: a save still waiting is replaced, not queued behind.
            _queued = snapshot;
            Monitor.PulseAll(_queue);
        }
        return snapshot.Generation;
    }

    /// <summary>The number of the newest save asked for (saves are numbered from 1 as they are asked for).</summary>
    public long AskedGeneration => _generation;

    /// <summary>The number of the newest save on disk.</summary>
    public long WrittenGeneration => Interlocked.Read(ref _written);

    /// <summary>The number of the newest save that is done with: written, refused (and logged), or passed over by a read-only store.</summary>
    public long SettledGeneration => Interlocked.Read(ref _settled);

    /// <summary>Waits until every save asked for so far is done with (written or refused).</summary>
    public void Flush()
    {
        long target = _generation;
        lock (_queue)
        {
            while (Interlocked.Read(ref _settled) < target && _writer is { IsAlive: true }) Monitor.Wait(_queue);
        }
    }

    /// <summary>What the log says when the disk refuses a save.</summary>
    public string FailureMessage(Exception e) =>
        $"The game could not be saved to {FilePath} ({e.Message.TrimEnd('.')}); play goes on and the next save tries again";

    /// <summary>Finishes the saves in flight, then releases the folder's lock; the store saves no more.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Flush();
        _disposed = true;
        lock (_queue)
        {
            _stopping = true;
            Monitor.PulseAll(_queue);
        }
        if (_writer != null)
        {
            _writer.Join();
            AppDomain.CurrentDomain.ProcessExit -= FinishOnExit;
        }
        lock (_writeLock)
        {
            _lock?.Dispose();
            _lock = null;
        }
    }

    /// <summary>The values as they stand, in key order, under the next save number; taken on the game's thread.</summary>
    private sealed class Snapshot(long generation, KeyValuePair<string, string>[] values)
    {
        public long Generation { get; } = generation;
        public KeyValuePair<string, string>[] Values { get; } = values;
    }

    private Snapshot TakeSnapshot()
    {
        var values = new KeyValuePair<string, string>[_values.Count];
        int i = 0;
        foreach (var pair in _values) values[i++] = pair;
        Array.Sort(values, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return new Snapshot(++_generation, values);
    }

    private void WriteQueuedInto(ILogSink sink)
    {
        Log.ThreadSink = sink;
        WriteQueued();
    }

    private void WriteQueued()
    {
        while (true)
        {
            Snapshot snapshot;
            lock (_queue)
            {
                while (_queued == null && !_stopping) Monitor.Wait(_queue);
                if (_queued == null) return;
                snapshot = _queued;
                _queued = null;
            }
            try
            {
                Write(snapshot);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(FailureMessage(e));
            }
            catch (Exception e)
            {
                // Anything else is a fault of ours, but it must not end the writer: later saves still go to disk.
                Log.Error($"{FailureMessage(e)} [{e.GetType().Name}]");
            }
            finally
            {
                Settle(snapshot.Generation);
            }
        }
    }

    private void Settle(long generation)
    {
        lock (_queue)
        {
            if (generation > _settled) Interlocked.Exchange(ref _settled, generation);
            Monitor.PulseAll(_queue);
        }
    }

    // A process that ends normally (the window closed, Environment.Exit) first finishes the save in flight.
    private void FinishOnExit(object? sender, EventArgs e) => Flush();

    /// <summary>Writes one snapshot, unless a newer one is already on disk; one write at a time.</summary>
    private void Write(Snapshot snapshot)
    {
        lock (_writeLock)
        {
            if (snapshot.Generation <= _written) return;
            if (!TryLock()) return;
            if (_damageToSetAside != null)
            {
                try
                {
                    SetAside(_damageToSetAside);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new IOException($"the damaged store file must be set aside first and could not be: {e.Message}", e);
                }
                _damageToSetAside = null;
            }
            string temp = $"{FilePath}.{Guid.NewGuid():N}{TemporarySuffix}";
            try
            {
                using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
                    {
                        writer.WriteStartObject();
                        foreach (var pair in snapshot.Values) writer.WriteString(pair.Key, pair.Value);
                        writer.WriteEndObject();
                    }
                    stream.Flush(flushToDisk: true);
                }
                BeforeReplace?.Invoke(temp);
                File.Move(temp, FilePath!, overwrite: true);
            }
            catch
            {
                TryDelete(temp);
                throw;
            }
            // The rename lives in the folder's entries: without this a power cut can bring the old file back.
            string? flushFailure = FolderFlush.Flush(Folder);
            if (flushFailure != null) Log.Warning($"Preference store {FilePath} was saved, but its folder could not be flushed to disk ({flushFailure}); a power cut now could undo the save");
            Interlocked.Exchange(ref _written, snapshot.Generation);
        }
    }

    /// <summary>
    /// False, after one line in the log, when the store file or the lock file is something else than a regular file;
    /// the store then never opens either.
    /// </summary>
    private bool FilesAreRegular()
    {
        foreach (string path in (string[])[FilePath!, Path.Combine(Folder, LockFileName)])
        {
            var kind = FileKinds.Of(path);
            if (kind is FileKind.Missing or FileKind.Regular) continue;
            ReadOnlyReason = $"{path} is {FileKinds.Describe(kind)}, not a file";
            Log.Error($"Preference store {path} is {FileKinds.Describe(kind)}, not a file: it is left alone, and this copy of the game starts with empty preferences and saves nothing");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Makes this store the folder's own once the copy of the game that held the save has gone: the lock is taken and
    /// the values are read afresh from the file that copy left. True when it took over (the caller reads its records
    /// again); false while the other copy holds on, and for a store that was never held elsewhere.
    /// </summary>
    public bool TryTakeOver()
    {
        if (!HeldElsewhere || FilePath == null || _disposed) return false;
        lock (_writeLock)
        {
            HeldElsewhere = false;
            ReadOnlyReason = null;
            try
            {
                if (!TryLock()) return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
            _values.Clear();
            Load();
            Log.Info($"The other copy of the game has let the save in {Folder} go: this copy saves from now on");
            return true;
        }
    }

    /// <summary>Takes the folder's lock unless held; false when another store holds it (the store is then read-only).</summary>
    private bool TryLock()
    {
        if (_lock != null) return true;
        if (ReadOnlyReason != null) return false;
        Directory.CreateDirectory(Folder);
        // FileShare.None takes an exclusive lock on the file (flock on Unix), which the system drops when the process ends.
        try
        {
            _lock = new FileStream(Path.Combine(Folder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException e) when (HeldByAnother(e))
        {
            ReadOnlyReason = $"the save in {Folder} is in use by another copy of the game";
            // Said once for the launch: a take-over that finds the lock still held stays quiet.
            if (!_heldElsewhereSaid)
                Log.Warning($"The save in {Folder} is in use by another copy of the game: this copy plays without saving, so that the other copy's progress stays safe");
            _heldElsewhereSaid = true;
            HeldElsewhere = true;
            return false;
        }
    }

    /// <summary>The error of a lock that another open file holds, as each platform reports it.</summary>
    private static bool HeldByAnother(IOException e)
    {
        if (OperatingSystem.IsWindows()) return e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021);
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35); // EWOULDBLOCK
    }

    /// <summary>Removes the temporary files of writes that never finished (the game was killed mid-save).</summary>
    private void RemoveStaleTemporaryFiles()
    {
        if (!Directory.Exists(Folder)) return;
        foreach (var stale in Directory.EnumerateFiles(Folder, FileName + "*" + TemporarySuffix))
        {
            if (TryDelete(stale)) Log.Info($"Removed {stale}, left by a save that did not finish");
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Damaged($"it cannot be read: {e.Message}");
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or InvalidOperationException)
        {
            _values.Clear();
            Damaged(e.Message);
        }
    }

    private void Parse(byte[] bytes)
    {
        // Strict decoding: invalid UTF-8 is damage, not text to patch over. A byte-order mark is allowed.
        int start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        string text = StrictUtf8.GetString(bytes, start, bytes.Length - start);
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the store is not a JSON object");
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.String) throw new JsonException($"the value of '{member.Name}' is not a string");
            _values[member.Name] = member.Value.GetString()!;
        }
    }

    /// <summary>The game goes on with empty preferences; the damaged file is moved aside now or, failing that, before the first write.</summary>
    private void Damaged(string reason)
    {
        if (ReadOnlyReason != null)
        {
            Log.Error($"Preference store {FilePath} is damaged ({reason}); this copy of the game starts with empty preferences and leaves the file to the copy that uses the save");
            return;
        }
        try
        {
            SetAside(reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _damageToSetAside = reason;
            Log.Error($"Preference store {FilePath} is damaged ({reason}) and could not be set aside ({e.Message}); the game starts with empty preferences and saves nothing until the file can be moved");
        }
    }

    private void SetAside(string reason)
    {
        if (File.Exists(FilePath))
        {
            string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
            string aside = $"{FilePath}.damaged-{stamp}";
            for (int n = 2; File.Exists(aside); n++) aside = $"{FilePath}.damaged-{stamp}-{n}";
            BeforeSetAside?.Invoke(FilePath!);
            File.Move(FilePath!, aside);
            Log.Error($"Preference store {FilePath} is damaged ({reason}); it was moved to {aside} and the game starts with empty preferences");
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
