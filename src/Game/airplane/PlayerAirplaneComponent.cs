using Glidepath.Engine;

/// <summary>On the root of the player airplane: the parts the flight systems need. No behaviour of its own.</summary>
public class PlayerAirplaneComponent : Behaviour, IContentChecked
{
    /// <summary>The triggers the flight sets on every passenger's animator: shaking at touchdown, seated once stopped.</summary>
    public static readonly string[] PassengerTriggers = ["Shake", "Sit"];

    [Setting, Required] private List<VirtualCamera> _cameras = new();
    [Setting, Required] private Animator[] _peopleAnimators = [];
    [Setting] private Transform? _coinsPicker;
    [Setting, Required] private Transform _leanTarget = null!;
    [Setting, Required] private GameObject _normalAirplane = null!;
    [Setting, Required] private GameObject _brokenAirplane = null!;
    [Setting, Required] private Template _explosionVFX = null!;
    /// <summary>The airplane's own crash (its fire, sparks, smoke and pieces); left unset it is the explosion.</summary>
    [Setting] private Template? _crashVFX;
    [Setting, Required] private GameObject[] _engineFires = [];
    [Setting] private Animator? _cameraAnimator;
    [Setting, Required] private TrailRenderer[] _wheelTrails = [];

    public List<VirtualCamera> Cameras => _cameras;
    public Animator[] PeopleAnimators => _peopleAnimators;
    public Transform? CoinsPicker => _coinsPicker;
    public Transform LeanTarget => _leanTarget;
    public GameObject NormalAirplane => _normalAirplane;
    public GameObject BrokenAirplane => _brokenAirplane;
    public Template ExplosionVFX => _explosionVFX;
    public Template CrashVFX => _crashVFX ?? _explosionVFX;
    public GameObject[] EngineFires => _engineFires;
    public Animator? CameraAnimator => _cameraAnimator;
    /// <summary>
    /// When empty, WheelTrailEmittingSystem's loop does nothing but still counts as done for the
    /// run.
    /// </summary>
    public TrailRenderer[] WheelTrails => _wheelTrails;

    public void CheckContent(ContentCheck check)
    {
        for (int i = 0; i < _peopleAnimators.Length; i++)
        {
            var controller = _peopleAnimators[i].controller;
            string field = $"{nameof(_peopleAnimators)}[{i}]";
            if (controller == null) throw check.Fail(field, $"the passenger's animator on '{_peopleAnimators[i].GameObject.Name}' has no controller");
            foreach (var trigger in PassengerTriggers)
                if (!controller.HasParameter(trigger, AnimatorParameterKind.Trigger))
                    throw check.Fail(field, $"the controller '{controller}' has no trigger '{trigger}', which the flight sets");
        }
    }
}
