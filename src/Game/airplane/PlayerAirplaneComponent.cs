using Glidepath.Engine;

/// <summary>On the root of the player airplane: the parts the flight systems need. No behaviour of its own.</summary>
public class PlayerAirplaneComponent : Behaviour
{
    public List<VirtualCamera> _cameras = new();
    public Animator[] _peopleAnimators = [];
    public Transform? _coinsPicker;
    public Transform _leanTarget = null!;
    public GameObject _normalAirplane = null!;
    public GameObject _brokenAirplane = null!;
    public Template _explosionVFX = null!;
    public GameObject[] _engineFires = [];
    public Animator? _cameraAnimator;
    public TrailRenderer[] _wheelTrails = [];

    public List<VirtualCamera> Cameras => _cameras;
    public Animator[] PeopleAnimators => _peopleAnimators;
    public Transform? CoinsPicker => _coinsPicker;
    public Transform LeanTarget => _leanTarget;
    public GameObject NormalAirplane => _normalAirplane;
    public GameObject BrokenAirplane => _brokenAirplane;
    public Template ExplosionVFX => _explosionVFX;
    public GameObject[] EngineFires => _engineFires;
    public Animator? CameraAnimator => _cameraAnimator;
    public TrailRenderer[] WheelTrails => _wheelTrails;
}
