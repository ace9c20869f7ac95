using System.Text;
using System.Text.Json;

namespace Glidepath.Engine;

/// <summary>
/// Text values under text keys, kept in one JSON file (prefs.json) in the data folder. Changes stay in memory
/// until <see cref="Save"/>, which replaces the file atomically: a temporary file in the same folder, flushed
/// to disk, renamed over the old one. A damaged file is set aside, never overwritten.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    private PreferenceStore(string? filePath) => FilePath = filePath;

    /// <summary>The store file; null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Called with the temporary file's path just before it replaces the store file (tests inject failures here).</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>A store that never touches the disk; Save does nothing.</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>Opens the store of a data folder; a missing file is an empty store.</summary>
    public static PreferenceStore Open(string dataFolder)
    {
        var store = new PreferenceStore(Path.Combine(Path.GetFullPath(dataFolder), FileName));
        store.Load();
        return store;
    }

    public int Count => _values.Count;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value ?? "";
    }

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    /// <summary>Writes every value to disk; the old file stays whole until the new one is complete.</summary>
    public void Save()
    {
        if (FilePath == null) return;
        string folder = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(folder);
        string temp = FilePath + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
                {
                    writer.WriteStartObject();
                    var keys = new List<string>(_values.Keys);
                    keys.Sort(StringComparer.Ordinal);
                    foreach (var key in keys) writer.WriteString(key, _values[key]);
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, FilePath, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath!));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the store is not a JSON object");
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String) throw new JsonException($"the value of '{member.Name}' is not a string");
                _values[member.Name] = member.Value.GetString()!;
            }
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or ArgumentException)
        {
            _values.Clear();
            string aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
            for (int n = 2; File.Exists(aside); n++) aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}-{n}";
            File.Move(FilePath!, aside);
            Log.Error($"Preference store {FilePath} is damaged ({e.Message}); it was moved to {aside} and the game starts with empty preferences");
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
