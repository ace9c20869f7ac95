using Glidepath.Engine;
using Orvel;

/// <summary>
/// Which level template a run flies. Normally the one the player record names; a level chosen on the levels map is
/// flown in its place without moving the level order: the record's template number, its count of levels won and its
/// place in the random patterns stay as they were. The choice holds for the retries and restarts of that level and
/// goes once its win is left (NEXT) or the order's own level is chosen on the map. It belongs to the world, so it
/// outlives the scene reloads between runs but not the launch.
/// </summary>
public static class LevelChoice
{
    private sealed class State : WorldModule
    {
        public int Chosen;
        public int Flown;
        public bool FlownFromMap;
        public bool EndsTheAuthoredLevels;
        public double StartedAt;
    }

    private static State? Found => World.CurrentOrNull?.FindModule<State>();

    /// <summary>The template chosen on the map for the coming runs, or 0 while the level order is flown.</summary>
    public static int Chosen => Found?.Chosen ?? 0;

    /// <summary>Whether the coming runs fly a level chosen on the map.</summary>
    public static bool IsMapFlight => Chosen > 0;

    /// <summary>Flies <paramref name="template"/> in the coming runs instead of the record's level.</summary>
    public static void Choose(int template)
    {
        if (template < 1) throw new ArgumentOutOfRangeException(nameof(template), template, "template numbers start at 1");
        World.Current.Module<State>().Chosen = template;
    }

    /// <summary>Back to the level order.</summary>
    public static void Clear()
    {
        if (Found is { } state) state.Chosen = 0;
    }

    /// <summary>The template the coming run loads: the map's choice, else the record's (level 1 for a fresh record).</summary>
    public static int TemplateFor(PlayerData player)
    {
        int chosen = Chosen;
        if (chosen > 0) return chosen;
        return player.LevelNumberToLoad <= 0 ? 1 : player.LevelNumberToLoad;
    }

    /// <summary>
    /// Notes the template this run loaded, whether it came from the map and whether winning it ends the authored levels,
    /// and starts the flight's clock, for what the run's end records.
    /// </summary>
    internal static void Started(int template, bool fromMap, bool endsTheAuthoredLevels)
    {
        var state = World.Current.Module<State>();
        state.Flown = template;
        state.FlownFromMap = fromMap;
        state.EndsTheAuthoredLevels = endsTheAuthoredLevels;
        state.StartedAt = World.Current.Clock.FixedTimeExact;
    }

    /// <summary>
    /// Game seconds since the run under way started, counted in physics steps, so a flight lasts as long at any frame
    /// rate and a pause does not count.
    /// </summary>
    public static float FlightSeconds => Found is { } state ? (float)(World.Current.Clock.FixedTimeExact - state.StartedAt) : 0f;

    /// <summary>Whether a win of the run under way is the win of the last authored level, flown in order.</summary>
    public static bool EndsTheAuthoredLevels => Found?.EndsTheAuthoredLevels ?? false;

    /// <summary>The template of the run under way (or last flown in this world); 0 before any run, or for a level file.</summary>
    public static int Flown => Found?.Flown ?? 0;

    /// <summary>Whether the run under way was chosen on the map.</summary>
    public static bool FlownFromMap => Found?.FlownFromMap ?? false;
}
