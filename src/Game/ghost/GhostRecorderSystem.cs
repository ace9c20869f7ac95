using Glidepath.Engine;
using Orvel;

/// <summary>
/// Records the flight as a ghost: the visible airplane's pose at the start and every few physics steps after, until the
/// outcome ends the flight state. The track is made once and reused by every run of the scene.
/// </summary>
public class GhostRecorderSystem : GameSystem, IIniting, IFixedUpdating
{
    private readonly GhostTrack _track = new();
    private int _steps;

    /// <summary>The flight recorded so far (or the whole of it, once the flight has ended).</summary>
    public GhostTrack Track => _track;

    public void OnInit()
    {
        _track.Clear();
        _steps = 0;
        Record();
    }

    public void OnFixedUpdate()
    {
        if (++_steps % GhostTrack.StepsPerPose == 0) Record();
    }

    private void Record()
    {
        var parts = game.PlayerAirplaneComponent;
        if (parts == null) return;
        var visible = parts.LeanTarget;
        _track.Add(visible.Position, visible.Rotation);
    }
}
