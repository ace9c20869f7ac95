using System.Text.Json;
using Glidepath.Engine;
using Orvel;

/// <summary>
/// The lessons a player has been shown, in the preference store under a key of their own (never inside the player
/// record), as a list of names. They are read once per world; a missing value means none seen, and a damaged one
/// too, with one log line. Names this game does not know (a later version's) are passed over.
/// </summary>
public static class LessonsStore
{
    public const string Key = "lessons";

    private sealed class State : WorldModule
    {
        public Lesson? Seen;
        public bool Unsaved;
    }

    private static State? Current => World.CurrentOrNull?.Module<State>();

    /// <summary>The lessons shown so far, read from the store at the first look; a tool without a world has seen none.</summary>
    public static Lesson Seen => Current is { } state ? state.Seen ??= Load() : Lesson.None;

    /// <summary>Notes <paramref name="lesson"/> as shown; it is written to the store by the next <see cref="Save"/>.</summary>
    public static void MarkSeen(Lesson lesson)
    {
        if (Current is not { } state || (Seen & lesson) == lesson) return;
        state.Seen = state.Seen!.Value | lesson;
        state.Unsaved = true;
    }

    /// <summary>Writes the lessons shown to the store, when any was shown since the last write.</summary>
    public static void Save()
    {
        if (Current is not { Unsaved: true } state || !Prefs.IsOpen) return;
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartArray();
            foreach (var lesson in Known)
                if ((state.Seen!.Value & lesson) == lesson) w.WriteStringValue(Name(lesson));
            w.WriteEndArray();
        }
        Prefs.SetString(Key, System.Text.Encoding.UTF8.GetString(stream.ToArray()));
        SaveExtension.WriteStore();
        state.Unsaved = false;
    }

    /// <summary>Reads the lessons afresh from the store.</summary>
    public static Lesson Load()
    {
        if (!Prefs.IsOpen || !Prefs.HasKey(Key)) return Lesson.None;
        string text = Prefs.GetString(Key);
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return Damaged(text, "not a list");
            var seen = Lesson.None;
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String) return Damaged(text, "a list with something other than names in it");
                string? name = item.GetString();
                foreach (var lesson in Known)
                    if (name == Name(lesson)) seen |= lesson;
            }
            return seen;
        }
        catch (JsonException)
        {
            return Damaged(text, "not JSON");
        }
    }

    /// <summary>Every lesson, in the order they are written.</summary>
    public static readonly Lesson[] Known = [Lesson.Canisters, Lesson.Lanes, Lesson.Hazards, Lesson.Enemy];

    /// <summary>The name a lesson is stored under.</summary>
    public static string Name(Lesson lesson) => lesson switch
    {
        Lesson.Canisters => "canisters",
        Lesson.Lanes => "lanes",
        Lesson.Hazards => "hazards",
        Lesson.Enemy => "enemy",
        _ => throw new ArgumentOutOfRangeException(nameof(lesson), lesson, "not a single lesson"),
    };

    private static Lesson Damaged(string text, string what)
    {
        if (text.Length > 40) text = text[..40] + "...";
        Log.Warning($"The stored lessons ({text}) are damaged ({what}); every lesson shows again");
        return Lesson.None;
    }
}
