using System.Text.Json;

namespace Glidepath.Authoring;

/// <summary>The verdict on one level: whether it passes and, when not, why, one sentence each.</summary>
public sealed record LevelReport
{
    public string Level { get; init; } = "";
    /// <summary>The full path of the level's file.</summary>
    public string File { get; init; } = "";
    /// <summary>The content folder it was flown in.</summary>
    public string Content { get; init; } = "";
    /// <summary>The template number the configuration knows it by; null for a level file flown in place of the save's level.</summary>
    public int? Template { get; init; }
    /// <summary>False when the level's file did not load, so none of its flights was flown.</summary>
    public bool Flown { get; init; }
    public bool Passes { get; init; }
    public IReadOnlyList<string> Problems { get; init; } = [];
}

/// <summary>What <c>validate --json FILE</c> writes: every flight, then the verdict on every level.</summary>
public sealed record ValidationReport
{
    private static readonly JsonSerializerOptions Json = new(FlightResult.Json) { WriteIndented = true };

    /// <summary>The seed of the flights' random generators.</summary>
    public int Seed { get; init; }
    public IReadOnlyList<FlightResult> Flights { get; init; } = [];
    public IReadOnlyList<LevelReport> Levels { get; init; } = [];

    public string ToJson() => JsonSerializer.Serialize(this, Json) + "\n";

    /// <summary>Reads a report written by <see cref="ToJson"/>. Throws <see cref="JsonException"/> for anything else.</summary>
    public static ValidationReport FromJson(string text) =>
        JsonSerializer.Deserialize<ValidationReport>(text, Json) ?? throw new JsonException("the report is null");
}
