using System.Text.Json;

namespace Glidepath.Tests;

/// <summary>The event journal's lines as the game wrote them, read back for assertions.</summary>
public static class JournalLines
{
    /// <summary>An entry's name and the value it carried ("value", "level" or "status"), if any.</summary>
    public readonly record struct Entry(string Name, string? Value);

    public static List<Entry> Read(string file)
    {
        var entries = new List<Entry>();
        foreach (var line in File.ReadAllLines(file))
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            string? value = null;
            if (r.TryGetProperty("values", out var values))
                value = values.TryGetProperty("value", out var v) ? v.ToString()
                    : values.TryGetProperty("level", out var l) ? l.ToString()
                    : values.TryGetProperty("status", out var s) ? s.ToString() : null;
            entries.Add(new Entry(r.GetProperty("name").GetString()!, value));
        }
        return entries;
    }
}
