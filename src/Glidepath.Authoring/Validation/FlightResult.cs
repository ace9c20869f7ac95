using System.Globalization;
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
    /// <summary>What <see cref="Hit"/> says when the airplane flew into the ground.</summary>
    public const string Ground = "the ground";
    /// <summary>What <see cref="Hit"/> says when the airplane left the allowed volume and its dive ended the flight.</summary>
    public const string Edge = "the edge of the level";

    internal static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    /// <summary>The level's name ("Level3").</summary>
    public string Level { get; init; } = "";
    /// <summary>The full path of the level's file.</summary>
    public string File { get; init; } = "";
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
    /// <summary>
    /// What broke the airplane, in a lost flight: "the ground", "the edge of the level" (it left the allowed volume and
    /// dived), or the path of the object it met ("Level3/Rocks/Rock 4"). Null when it did not break.
    /// </summary>
    public string? Hit { get; init; }
    /// <summary>How far along the level (z) the airplane broke, when it broke.</summary>
    public double? HitZ { get; init; }
    /// <summary>What went wrong: an error the game logged, or why the flight could not be flown.</summary>
    public string? Problem { get; init; }

    /// <summary>A flight that could not be flown, and why.</summary>
    public static FlightResult Failed(LevelTarget level, FlightInput input, int fps, string problem) =>
        new() { Level = level.Name, File = level.File, Input = input, Fps = fps, Outcome = FlightOutcome.Failed, Problem = problem };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>"hit the ground at z 62.0", "hit 'Level3/Rocks/Rock 4' at z 120.4", for a flight that broke; null otherwise.</summary>
    public string? DescribeHit()
    {
        if (Hit == null) return null;
        string what = Hit is Ground or Edge ? Hit : "'" + Hit + "'";
        return "hit " + what + (HitZ is { } z ? " at z " + z.ToString("0.0", CultureInfo.InvariantCulture) : "");
    }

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
