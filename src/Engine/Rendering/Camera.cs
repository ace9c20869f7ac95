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

    /// <summary>The camera the scene is seen through: the first active one marked main or tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            var world = World.CurrentOrNull;
            if (world == null) return null;
            Camera? tagged = null;
            // Indexed, not foreach: this runs every frame and an interface enumerator would allocate.
            var objects = world.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var go = objects[i];
                if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
                var cam = go.GetComponent<Camera>();
                if (cam == null || !cam.Enabled) continue;
                if (cam.isMain) return cam;
                if (tagged == null && go.CompareTag(MainCameraTag)) tagged = cam;
            }
            return tagged;
        }
    }
}
