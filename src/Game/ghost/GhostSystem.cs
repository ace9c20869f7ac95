using Glidepath.Engine;
using Orvel;

/// <summary>
/// Flies the level's best flight beside the player as a pale airplane, pose for pose at the time it was flown, and
/// leaves it standing where that flight stopped. The settings switch it off and on at any moment; a level without a
/// won flight, or a level file played in place of the templates, has none.
/// </summary>
public class GhostSystem : GameSystem, IIniting, IUpdating
{
    [Setting, Required] private Template _ghostAirplane = null!;
    [Setting] private Color _tint = new(0.86f, 0.93f, 1f, 0.38f);

    private GhostTrack? _track;
    private GameObject? _ghost;
    private double _startedAt;

    /// <summary>The pale airplane of this run, or null when there is no ghost to fly.</summary>
    public GameObject? Ghost => _ghost;

    /// <summary>The flight the ghost flies, or null.</summary>
    public GhostTrack? Track => _track;

    public Template GhostAirplane => _ghostAirplane;

    public void OnInit()
    {
        _startedAt = GameObject.World.Clock.TimeExact;
        int template = LevelChoice.Flown;
        _track = template > 0 ? GhostStore.Best(template) : null;
        if (_track == null) return;
        _ghost = Instantiate(_ghostAirplane);
        _ghost.GetComponent<LiveryPainter>()?.PaintAll(_tint);
        Place();
    }

    public void OnUpdate()
    {
        if (_ghost == null) return;
        bool shown = SettingsStore.Current.ghost;
        if (_ghost.ActiveSelf != shown) _ghost.SetActive(shown);
        if (shown) Place();
    }

    private void Place()
    {
        _track!.PoseAt((float)(GameObject.World.Clock.TimeExact - _startedAt), out var position, out var rotation);
        _ghost!.Transform.SetPositionAndRotation(position, rotation);
    }
}
