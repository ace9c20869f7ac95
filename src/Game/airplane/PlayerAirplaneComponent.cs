/*
 * Hands out references filled in through [Setting] fields, so that systems such as
 * WheelTrailEmittingSystem can reach the airplane's parts from one component.
 */
using Glidepath.Engine;

/// <summary>On the root of the player airplane: the parts the flight systems need. No behaviour of its own.</summary>
public class PlayerAirplaneComponent : Behaviour
{
    [Setting] private List<VirtualCamera> _cameras = new();
    [Setting] private Animator[] _peopleAnimators = [];
    /// <summary>
    /// May be left unset, like _cameraAnimator, so readers check for null first.
    /// </summary>
    [Setting] private Transform? _coinsPicker;
    [Setting] private Transform _leanTarget = null!;
    [Setting] private GameObject _normalAirplane = null!;
    [Setting] private GameObject _brokenAirplane = null!;
    [Setting] private Template _explosionVFX = null!;
    [Setting] private GameObject[] _engineFires = [];
    [Setting] private Animator? _cameraAnimator;
    [Setting] private TrailRenderer[] _wheelTrails = [];

    /// <summary>
    /// Gives out the list itself, not a copy: a caller's additions or removals change this
    /// component's list.
    /// </summary>
    public List<VirtualCamera> Cameras => _cameras;
    public Animator[] PeopleAnimators => _peopleAnimators;
    public Transform? CoinsPicker => _coinsPicker;
    public Transform LeanTarget => _leanTarget;
    public GameObject NormalAirplane => _normalAirplane;
    public GameObject BrokenAirplane => _brokenAirplane;
    public Template ExplosionVFX => _explosionVFX;
    public GameObject[] EngineFires => _engineFires;
    public Animator? CameraAnimator => _cameraAnimator;
    /// <summary>
    /// When empty, WheelTrailEmittingSystem's loop does nothing but still counts as done for the
    /// run.
    /// </summary>
    public TrailRenderer[] WheelTrails => _wheelTrails;
}
