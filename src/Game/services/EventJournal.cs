using System.Text;
using System.Text.Json;
using Glidepath.Engine;

/// <summary>
/// The local stand-in for the outside analytics services: every event, user property and progression event
/// becomes one JSON line in events.jsonl in the data folder. Analytics never blocks play: a journal that cannot be
/// written is reported once and switched off for the rest of the launch. The file is rotated at
/// <see cref="RotateAtBytes"/>, keeping one older file beside it. Each world that runs the game has its journal.
/// </summary>
public static class EventJournal
{
    public const string FileName = "events.jsonl";
    /// <summary>Suffix of the one older file kept by rotation.</summary>
    public const string OldSuffix = ".1";
    public const long RotateAtBytes = 1024 * 1024;
    /// <summary>Lines kept in memory, the latest ones.</summary>
    public const int MemoryLines = 256;

    private sealed class State : WorldModule
    {
        public readonly List<string> Memory = new(MemoryLines);
        public string? Path;
        public long Size = -1;
        public bool Off;
    }

    private static State Journal => World.Current.Module<State>();

    /// <summary>
    /// Where lines go; null keeps them in memory only (tests and runs without a data folder). Setting a path turns
    /// the journal on again and makes its folder; a folder that cannot be made switches it off.
    /// </summary>
    public static string? Path
    {
        get => Journal.Path;
        set
        {
            var journal = Journal;
            journal.Path = value;
            journal.Size = -1;
            journal.Off = false;
            if (value == null) return;
            Guard(journal, () => Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(value))!));
        }
    }

    /// <summary>True once a write failed: nothing more goes to the file during this launch.</summary>
    public static bool IsOff => Journal.Off;

    /// <summary>The latest lines written in this world (at most <see cref="MemoryLines"/>), oldest first.</summary>
    public static IReadOnlyList<string> Lines => Journal.Memory;

    public static void UseDataFolder(string folder) => Path = System.IO.Path.Combine(folder, FileName);

    public static void Clear() => Journal.Memory.Clear();

    /// <summary>Writes one entry: the service, the kind, a name and an optional set of values.</summary>
    public static void Write(string service, string kind, string name, IReadOnlyDictionary<string, object?>? values = null)
    {
        var journal = Journal;
        string line = Format(service, kind, name, values);
        if (journal.Memory.Count == MemoryLines) journal.Memory.RemoveAt(0);
        journal.Memory.Add(line);
        if (journal.Path == null || journal.Off) return;
        string path = journal.Path;
        Guard(journal, () => Append(journal, path, line));
    }

    private static void Append(State journal, string path, string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        if (journal.Size < 0)
        {
            // Appended to as a regular file only: a pipe would hold the game, a link would write wherever it points.
            var kind = FileKinds.Of(path);
            if (kind is not (FileKind.Missing or FileKind.Regular)) throw new IOException($"it is {FileKinds.Describe(kind)}, not a file");
            journal.Size = kind == FileKind.Regular ? new FileInfo(path).Length : 0;
        }
        if (journal.Size > 0 && journal.Size + bytes.Length > RotateAtBytes)
        {
            File.Move(path, path + OldSuffix, overwrite: true);
            journal.Size = 0;
        }
        using (var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            stream.Write(bytes);
        journal.Size += bytes.Length;
    }

    private static void Guard(State journal, Action io)
    {
        try
        {
            io();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            journal.Off = true;
            Log.Error($"The event journal {journal.Path} cannot be written ({e.Message}); analytics events are not recorded for the rest of this launch");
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
