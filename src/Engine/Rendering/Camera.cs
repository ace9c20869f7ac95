using System.Numerics;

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

    /// <summary>
    /// Where <paramref name="world"/> shows on a screen of <paramref name="width"/> by <paramref name="height"/> pixels
    /// seen through this camera as it stands: x and y in pixels from the top-left corner, z the distance in front of
    /// the camera along its view (0 or less: at or behind it, where x and y mean nothing).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int width, int height)
    {
        var t = Transform;
        var v = world - t.Position;
        float z = Vector3.Dot(v, t.Forward);
        float x = Vector3.Dot(v, t.Right), y = Vector3.Dot(v, t.Up);
        float aspect = height > 0 ? (float)width / height : 1f;
        float halfHeight = orthographic ? orthographicSize : MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * Euler.Deg2Rad) * z;
        if (!orthographic && z <= 0) return new Vector3(0, 0, z);
        float sx = x / (halfHeight * aspect), sy = y / halfHeight;
        return new Vector3(width * 0.5f * (1f + sx), height * 0.5f * (1f - sy), z);
    }

    public const string MainCameraTag = "MainCamera";

    /// <summary>The camera the current world is seen through: the first enabled one marked main, else the first tagged "MainCamera".</summary>
    public static Camera? Main => World.CurrentOrNull?.FindModule<RenderRegistry>()?.MainCamera;

    protected override void OnEnable() => GameObject.World.Module<RenderRegistry>().Add(this);

    protected override void OnDisable() => GameObject.World.Module<RenderRegistry>().Remove(this);
}
