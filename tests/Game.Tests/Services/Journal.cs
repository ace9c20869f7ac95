using System.Text.Json;

namespace Glidepath.Game.Tests.Services;

/// <summary>Reads the event journal's lines back as (service, kind, name, value) for assertions.</summary>
public static class Journal
{
    public readonly record struct Entry(string Service, string Kind, string Name, string? Value);

    public static List<Entry> Entries(IEnumerable<string> lines)
    {
        var entries = new List<Entry>();
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            string? value = null;
            if (r.TryGetProperty("values", out var values))
                value = values.TryGetProperty("value", out var v) ? v.ToString()
                    : values.TryGetProperty("level", out var l) ? l.ToString()
                    : values.TryGetProperty("status", out var s) ? s.ToString() : null;
            entries.Add(new Entry(r.GetProperty("service").GetString()!, r.GetProperty("kind").GetString()!, r.GetProperty("name").GetString()!, value));
        }
        return entries;
    }

    public static List<Entry> Entries() => Entries(EventJournal.Lines);

    /// <summary>The product-analytics user properties, in order, as "name=value".</summary>
    public static List<string> UserProperties() =>
        Entries().Where(e => e.Kind == "userProperty").Select(e => $"{e.Name}={e.Value}").ToList();
}

/// <summary>A clock the test sets by hand, in UTC so that local time is the same everywhere.</summary>
public sealed class HandClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
