using System.Text;
using System.Text.Json;

/// <summary>
/// The local stand-in for the outside analytics services: every event, user property and progression event
/// becomes one JSON line in events.jsonl in the data folder.
/// </summary>
public static class EventJournal
{
    public const string FileName = "events.jsonl";

    private static string? _path;
    private static readonly List<string> Memory = new();

    /// <summary>Where lines go; null keeps them in memory only (tests and headless runs without a data folder).</summary>
    public static string? Path
    {
        get => _path;
        set
        {
            _path = value;
            if (value != null) Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(value))!);
        }
    }

    /// <summary>Every line written during this process, oldest first.</summary>
    public static IReadOnlyList<string> Lines => Memory;

    public static void UseDataFolder(string folder) => Path = System.IO.Path.Combine(folder, FileName);

    public static void Clear() => Memory.Clear();

    /// <summary>Writes one entry: the service, the kind, a name and an optional set of values.</summary>
    public static void Write(string service, string kind, string name, IReadOnlyDictionary<string, object?>? values = null)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("service", service);
            w.WriteString("kind", kind);
            w.WriteString("name", name);
            if (values != null)
            {
                w.WritePropertyName("values");
                JsonSerializer.Serialize(w, values);
            }
            w.WriteEndObject();
        }
        string line = Encoding.UTF8.GetString(stream.ToArray());
        Memory.Add(line);
        if (_path != null) File.AppendAllText(_path, line + "\n");
    }
}
