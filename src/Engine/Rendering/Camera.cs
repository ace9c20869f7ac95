namespace Glidepath.Engine;

/// <summary>
/// The real camera: its lens (vertical field of view or orthographic size) and the clear colour of the sky.
/// The camera rig moves it, but never touches the lens.
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.53f, 0.75f, 0.95f, 1f);
    /// <summary>The camera the window draws through; the first enabled one tagged "MainCamera" otherwise.</summary>
    public bool isMain;

    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = value;
    }

    public bool Orthographic
    {
        get => orthographic;
        set => orthographic = value;
    }

    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value;
    }

    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    public const string MainCameraTag = "MainCamera";

    /// <summary>The camera the current world is seen through: the first enabled one marked main, else the first tagged "MainCamera".</summary>
    public static Camera? Main => World.CurrentOrNull?.FindModule<RenderRegistry>()?.MainCamera;

    protected override void OnEnable() => GameObject.World.Module<RenderRegistry>().Add(this);

    protected override void OnDisable() => GameObject.World.Module<RenderRegistry>().Remove(this);
}
