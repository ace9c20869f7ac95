using System.Numerics;
using Glidepath.Engine;
using Orvel;

/// <summary>
/// Behind the menu: the player's airplane in its livery, turning slowly above the start of the coming level, watched
/// by a camera of its own. It goes as soon as the menu does, so the flight's camera takes over in the tap's frame.
/// </summary>
public class MenuShowcaseSystem : GameSystem, IIniting
{
    [Setting, Required] private Template _airplane = null!;
    [Setting, Required] private VirtualCamera _camera = null!;
    /// <summary>Where the airplane floats, from the level's spawn point.</summary>
    [Setting] private Vector3 _offset = new(0f, 0f, 10f);
    /// <summary>Where the camera stands, from the airplane, and the point it looks at, from the airplane.</summary>
    [Setting] private Vector3 _cameraOffset = new(0f, 6.5f, -27f);
    [Setting] private Vector3 _lookOffset = new(0f, 0.4f, 0f);
    [Setting] private float _degreesPerSecond = 14f;
    [Setting] private float _bobHeight = 0.35f;

    private GameObject? _shown;
    private LiveryPainter? _painter;
    private Vector3 _pivot = new(0f, 34f, 10f);
    private bool _placedOnLevel;
    private float _heading = 200f;
    private float _time;

    /// <summary>The airplane on show, or null once the menu has gone.</summary>
    public GameObject? Shown => _shown;

    /// <summary>The livery on the airplane now.</summary>
    public Livery? Worn => _painter?.Worn;

    public VirtualCamera Camera => _camera;

    public void OnInit()
    {
        _shown = Instantiate(_airplane);
        _painter = _shown.GetComponent<LiveryPainter>();
        _camera.GameObject.SetActive(true);
        Pose();
    }

    /// <summary>Puts <paramref name="livery"/> on the airplane (the hangar's pick; the worn one again when it closes).</summary>
    public void Wear(Livery livery) => _painter?.Paint(livery);

    // Not a state tick: the showcase must notice the menu has gone in the very frame the flight starts.
    protected override void Update()
    {
        if (_shown == null) return;
        if (Bootstrap.GetCurrentGamestate() != EGamestate.Menu)
        {
            Destroy(_shown);
            _shown = null;
            _painter = null;
            _camera.GameObject.SetActive(false);
            return;
        }
        float dt = Time.DeltaTime;
        _time += dt;
        _heading = (_heading + _degreesPerSecond * dt) % 360f;
        Pose();
    }

    private void Pose()
    {
        if (!_placedOnLevel && FindObjectOfType<LevelLoadingSystem>()?.PreparedLevel?.GetComponent<LevelComponent>() is { } level)
        {
            _pivot = level.PlayerSpawnPoint.Position + _offset;
            _placedOnLevel = true;
        }
        var at = _pivot + new Vector3(0f, MathF.Sin(_time * 1.3f) * _bobHeight, 0f);
        var turn = Euler.ToQuaternion(new Vector3(0f, _heading, MathF.Sin(_time * 0.9f) * 6f));
        _shown!.Transform.SetPositionAndRotation(at, turn);
        // The lens holds the view's height at every window shape, so the camera stands where it does in portrait: a
        // landscape window sees more scenery to the sides, not a smaller airplane.
        var eye = _pivot + _cameraOffset;
        var look = _pivot + _lookOffset;
        _camera.Transform.SetPositionAndRotation(eye, LookRotation(look - eye));
    }

    /// <summary>The rotation whose forward (+Z) points along <paramref name="direction"/>, up kept up.</summary>
    private static Quaternion LookRotation(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * 180f / MathF.PI;
        return Euler.ToQuaternion(new Vector3(pitch, yaw, 0f));
    }
}
