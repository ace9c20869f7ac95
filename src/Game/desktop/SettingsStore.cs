using System.Globalization;
using System.Text.Json;
using Glidepath.Engine;
using Orvel;

/// <summary>
/// The player's settings in the preference store, under a key of their own (never inside the player record). They
/// are read once per world and written whenever they change. A missing or damaged value falls back to its
/// default with one log line, and the others are kept.
/// </summary>
public static class SettingsStore
{
    public const string Key = "settings";

    private sealed class State : WorldModule
    {
        public PlayerSettings? Settings;
    }

    /// <summary>This launch's settings, read from the store at the first look; a tool without a world plays with the defaults.</summary>
    public static PlayerSettings Current => World.CurrentOrNull is { } world ? world.Module<State>().Settings ??= Load() : new PlayerSettings();

    /// <summary>Writes the settings to the store and its file now; a disk that refuses is logged and play goes on.</summary>
    public static void Save()
    {
        var s = Current;
        if (!Prefs.IsOpen) return;
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber(nameof(s.masterVolume), Math.Round(s.masterVolume, 3));
            w.WriteNumber(nameof(s.effectsVolume), Math.Round(s.effectsVolume, 3));
            w.WriteNumber(nameof(s.musicVolume), Math.Round(s.musicVolume, 3));
            w.WriteBoolean(nameof(s.vibration), s.vibration);
            w.WriteBoolean(nameof(s.fullscreen), s.fullscreen);
            w.WriteString(nameof(s.steerLeft), s.steerLeft.ToString());
            w.WriteString(nameof(s.steerRight), s.steerRight.ToString());
            w.WriteBoolean(nameof(s.ghost), s.ghost);
            w.WriteEndObject();
        }
        Prefs.SetString(Key, System.Text.Encoding.UTF8.GetString(stream.ToArray()));
        SaveExtension.WriteStore();
    }

    /// <summary>Reads the settings afresh from the store.</summary>
    public static PlayerSettings Load()
    {
        var settings = new PlayerSettings();
        if (!Prefs.IsOpen) return settings; // a tool or a benchmark without a store plays with the defaults
        if (!Prefs.HasKey(Key))
        {
            Log.Info("No settings are stored yet: the game starts with the default settings");
            return settings;
        }
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(Prefs.GetString(Key));
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            Log.Warning($"The stored settings are damaged ({e.Message}); the game starts with the default settings");
            return settings;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Warning("The stored settings are not a JSON object; the game starts with the default settings");
            return settings;
        }
        settings.masterVolume = Volume(root, nameof(settings.masterVolume), PlayerSettings.DefaultMasterVolume);
        settings.effectsVolume = Volume(root, nameof(settings.effectsVolume), PlayerSettings.DefaultEffectsVolume);
        settings.musicVolume = Volume(root, nameof(settings.musicVolume), PlayerSettings.DefaultMusicVolume);
        settings.vibration = Switch(root, nameof(settings.vibration), true);
        settings.fullscreen = Switch(root, nameof(settings.fullscreen), false);
        settings.steerLeft = SteeringKey(root, nameof(settings.steerLeft), PlayerSettings.DefaultSteerLeft);
        settings.steerRight = SteeringKey(root, nameof(settings.steerRight), PlayerSettings.DefaultSteerRight);
        settings.ghost = Switch(root, nameof(settings.ghost), true);
        if (settings.steerLeft == settings.steerRight)
        {
            Log.Warning($"Setting steerLeft and steerRight are both {settings.steerLeft}; both go back to their defaults ({PlayerSettings.DefaultSteerLeft}, {PlayerSettings.DefaultSteerRight})");
            settings.steerLeft = PlayerSettings.DefaultSteerLeft;
            settings.steerRight = PlayerSettings.DefaultSteerRight;
        }
        return settings;
    }

    /// <summary>Forgets this launch's settings (the next look reads the store again).</summary>
    internal static void Reset()
    {
        if (World.CurrentOrNull?.FindModule<State>() is { } state) state.Settings = null;
    }

    private static float Volume(JsonElement root, string name, float fallback)
    {
        if (!Member(root, name, fallback, out var value)) return fallback;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double v) && v >= 0 && v <= 1) return (float)v;
        return Damaged(name, value, "a number from 0 to 1", fallback);
    }

    private static bool Switch(JsonElement root, string name, bool fallback)
    {
        if (!Member(root, name, fallback, out var value)) return fallback;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        return Damaged(name, value, "true or false", fallback);
    }

    private static Key SteeringKey(JsonElement root, string name, Key fallback)
    {
        if (!Member(root, name, fallback, out var value)) return fallback;
        if (value.ValueKind == JsonValueKind.String && Enum.TryParse(value.GetString(), ignoreCase: false, out Key key)
            && Enum.IsDefined(key) && !int.TryParse(value.GetString(), out _) && !PlayerSettings.IsReserved(key))
            return key;
        return Damaged(name, value, "the name of a key that is free for steering", fallback);
    }

    private static bool Member<T>(JsonElement root, string name, T fallback, out JsonElement value)
    {
        if (root.TryGetProperty(name, out value)) return true;
        Log.Warning($"Setting {name} is missing from the stored settings; it is {Text(fallback)}, its default");
        return false;
    }

    private static T Damaged<T>(string name, JsonElement value, string expected, T fallback)
    {
        string raw = value.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "...";
        Log.Warning($"Setting {name} is damaged ({raw} is not {expected}); it is {Text(fallback)}, its default");
        return fallback;
    }

    private static string Text<T>(T value) => value switch
    {
        bool b => b ? "on" : "off",
        float f => f.ToString("0.##", CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "",
    };
}
