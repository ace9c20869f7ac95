using Glidepath.Engine;
using Orvel;

namespace Glidepath.Authoring;

/// <summary>
/// Watches a flight for what breaks the airplane: it listens to the airplane's own contacts after the game's
/// destruction check has heard them, so the contact that turned the airplane into a wreck is the one it names, and
/// it notes the airplane leaving the allowed volume, whose dive ends on the ground.
/// </summary>
public sealed class CrashWitness
{
    private string _groundTag = "";
    private bool _leftVolume;

    /// <summary>What broke the airplane (see <see cref="FlightResult.Hit"/>); null while it is whole.</summary>
    public string? Hit { get; private set; }

    /// <summary>The airplane's z when it broke.</summary>
    public double? HitZ { get; private set; }

    /// <summary>Starts listening, once the run's airplane exists.</summary>
    public void Watch(World world)
    {
        var run = Bootstrap.RunData!;
        _groundTag = world.FindObjectOfType<AirplaneDestructionSystem>(includeInactive: true)?.GroundTag ?? "";
        // The game's systems subscribed when the run started; this one hears each contact after them.
        AirplaneListeners.Intact(run.PlayerAirplaneComponent!, run.PlayerAirplaneComponent!).OnEnter += Met;
    }

    /// <summary>Looks at the airplane after a frame.</summary>
    public void AfterFrame()
    {
        var run = Bootstrap.RunData;
        if (run == null) return;
        if (run.airplaneState == AirplaneState.Crashed) _leftVolume = true;
        // A wreck that no contact explains (a dive past the edge that ends in no contact this watch heard).
        if (Hit == null && run.airplaneState == AirplaneState.Broken) Note(_leftVolume ? FlightResult.Edge : null, run);
    }

    private void Met(Transform self, Transform other)
    {
        var run = Bootstrap.RunData;
        if (Hit != null || run?.airplaneState != AirplaneState.Broken) return;
        string what = _leftVolume ? FlightResult.Edge
            : _groundTag.Length > 0 && other.Tag == _groundTag ? FlightResult.Ground
            : other.GameObject.Path;
        Note(what, run);
    }

    private void Note(string? what, GameData run)
    {
        if (what == null || run.PlayerAirplane == null) return;
        Hit = what;
        HitZ = Math.Round(run.PlayerAirplane.Position.Z, 1);
    }
}
