using System.Text;
using System.Text.Json;
using Glidepath.Engine;

/// <summary>
/// The local stand-in for the outside analytics services: every event, user property and progression event
/// becomes one JSON line in events.jsonl in the data folder. Analytics never blocks play: a journal that cannot be
/// written is reported once and switched off for the rest of the launch. The file is rotated at
/// <see cref="RotateAtBytes"/>, keeping one older file beside it.
/// </summary>
public static class EventJournal
{
    public const string FileName = "events.jsonl";
    /// <summary>Suffix of the one older file kept by rotation.</summary>
    public const string OldSuffix = ".1";
    public const long RotateAtBytes = 1024 * 1024;
    /// <summary>Lines kept in memory, the latest ones.</summary>
    public const int MemoryLines = 256;

    private static readonly List<string> Memory = new(MemoryLines);
    private static string? _path;
    private static long _size = -1;
    private static bool _off;

    /// <summary>
    /// Where lines go; null keeps them in memory only (tests and runs without a data folder). Setting a path turns
    /// the journal on again and makes its folder; a folder that cannot be made switches it off.
    /// </summary>
    public static string? Path
    {
        get => _path;
        set
        {
            _path = value;
            _size = -1;
            _off = false;
            if (value == null) return;
            Guard(() => Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(value))!));
        }
    }

    /// <summary>True once a write failed: nothing more goes to the file during this launch.</summary>
    public static bool IsOff => _off;

    /// <summary>The latest lines written during this process (at most <see cref="MemoryLines"/>), oldest first.</summary>
    public static IReadOnlyList<string> Lines => Memory;

    public static void UseDataFolder(string folder) => Path = System.IO.Path.Combine(folder, FileName);

    public static void Clear() => Memory.Clear();

    /// <summary>Back to a fresh process: no file, nothing in memory.</summary>
    internal static void Reset()
    {
        Path = null;
        Memory.Clear();
    }

    /// <summary>Writes one entry: the service, the kind, a name and an optional set of values.</summary>
    public static void Write(string service, string kind, string name, IReadOnlyDictionary<string, object?>? values = null)
    {
        string line = Format(service, kind, name, values);
        if (Memory.Count == MemoryLines) Memory.RemoveAt(0);
        Memory.Add(line);
        if (_path == null || _off) return;
        string path = _path;
        Guard(() => Append(path, line));
    }

    private static void Append(string path, string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        if (_size < 0) _size = File.Exists(path) ? new FileInfo(path).Length : 0;
        if (_size > 0 && _size + bytes.Length > RotateAtBytes)
        {
            File.Move(path, path + OldSuffix, overwrite: true);
            _size = 0;
        }
        using (var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            stream.Write(bytes);
        _size += bytes.Length;
    }

    private static void Guard(Action io)
    {
        try
        {
            io();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            _off = true;
            Log.Error($"The event journal {_path} cannot be written ({e.Message}); analytics events are not recorded for the rest of this launch");
        }
    }

    private static string Format(string service, string kind, string name, IReadOnlyDictionary<string, object?>? values)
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
                w.WriteStartObject();
                foreach (var (key, value) in values)
                {
                    w.WritePropertyName(key);
                    WriteValue(w, value);
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    // The plain values events carry are written as the serializer writes them, without it: its first use of each type
    // builds that type's metadata, a hitch when it falls in the tap that starts the first run.
    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string text: w.WriteStringValue(text); break;
            case bool flag: w.WriteBooleanValue(flag); break;
            case int number: w.WriteNumberValue(number); break;
            case long number: w.WriteNumberValue(number); break;
            case float number: w.WriteNumberValue(number); break;
            case double number: w.WriteNumberValue(number); break;
            default: JsonSerializer.Serialize(w, value, value.GetType()); break;
        }
    }
}
