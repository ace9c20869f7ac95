using System.Text.Json;
using System.Text.Json.Serialization;

namespace Glidepath.Authoring;

/// <summary>How a checked flight ended.</summary>
public enum FlightOutcome
{
    Win,
    Lose,
    /// <summary>No outcome within the flight's time limit.</summary>
    Unfinished,
    /// <summary>The flight could not be flown (the level did not load or start, the worker broke).</summary>
    Failed,
}

/// <summary>One flight of one level: what it was flown with and how it ended. Travels from a worker as one JSON line.</summary>
public sealed record FlightResult
{
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    public int Level { get; init; }
    public FlightInput Input { get; init; }
    public int Fps { get; init; }
    public FlightOutcome Outcome { get; init; }
    /// <summary>The airplane's state when the flight ended, or null when there was no airplane.</summary>
    public string? AirplaneState { get; init; }
    /// <summary>Coins picked during the flight, before any payout multiplies them.</summary>
    public int Coins { get; init; }
    /// <summary>The win plate's multiplier the payout used; 1 without one.</summary>
    public int Multiplier { get; init; } = 1;
    /// <summary>Game seconds from the airplane's appearance to the outcome (or to the end of the flight).</summary>
    public double Seconds { get; init; }
    /// <summary>Coins of the level's largest coin row: how far apart two good flights' tallies may lie.</summary>
    public int CoinRow { get; init; }
    /// <summary>What went wrong: an error the game logged, or why the flight could not be flown.</summary>
    public string? Problem { get; init; }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>Reads one worker line; null when the line is not a result.</summary>
    public static FlightResult? FromJson(string line)
    {
        try
        {
            return JsonSerializer.Deserialize<FlightResult>(line, Json);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
