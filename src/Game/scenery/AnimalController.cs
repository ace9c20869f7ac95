using Glidepath.Engine;

/// <summary>
/// Walks or runs an animal along its forward axis until its local x reaches the end point's, then stops it and
/// ends its walk or run animation. The end point shares the animal's parent.
/// </summary>
public class AnimalController : Behaviour, IContentChecked
{
    public const string WalkParameter = "Walk";
    public const string RunParameter = "Run";

    [Setting, Required] private CharacterMover _characterController = null!;
    [Setting, Required] private Animator _animator = null!;
    [Setting, Range(-1000, 1000)] private float _speed;
    [Setting, Required] private Transform _endPoint = null!;
    [Setting] private bool _isRunning = false;

    private Transform _transform = null!;

    public CharacterMover CharacterController => _characterController;
    public Animator Animator => _animator;
    public float Speed => _speed;
    public Transform EndPoint => _endPoint;
    public bool IsRunning => _isRunning;

    protected override void Awake()
    {
        _transform = Transform;
        Require(_characterController, nameof(_characterController));
        Require(_endPoint, nameof(_endPoint));
        Require(_animator, nameof(_animator)).SetBool(_isRunning ? RunParameter : WalkParameter, true);
    }

    /// <summary>The animator must have a controller with the bool the animal sets when it wakes and when it stops.</summary>
    public void CheckContent(ContentCheck check)
    {
        string parameter = _isRunning ? RunParameter : WalkParameter;
        var controller = _animator.controller;
        if (controller == null)
            throw check.Fail(nameof(_animator), $"the animator on '{_animator.GameObject.Name}' has no controller, and the animal sets its '{parameter}'");
        if (!controller.HasParameter(parameter, AnimatorParameterKind.Bool))
            throw check.Fail(nameof(_animator), $"the controller '{controller}' has no bool parameter '{parameter}', which the animal sets");
    }

    protected override void Update()
    {
        var direction = _transform.Forward;
        _characterController.SimpleMove(direction * _speed);
        if (_transform.LocalPosition.X >= _endPoint.LocalPosition.X) StopAnimal(_isRunning);
    }

    public void StopAnimal(bool isRunnig)
    {
        _speed = 0;
        _animator.SetBool(isRunnig ? RunParameter : WalkParameter, false);
    }

    private T Require<T>(T? value, string field) where T : class =>
        value ?? throw new InvalidOperationException($"AnimalController on '{GameObject.Path}': {field} is not set");
}
