using System.Globalization;
using System.Numerics;
using Glidepath.Engine;

namespace Orvel;

/// <summary>
/// Fits each camera's field of view (or orthographic size) so that the horizontal extent authored for the target
/// resolution is also seen on the actual screen.
/// </summary>
public class CameraInstaller : Behaviour
{
    public bool scaleFOV;
    public bool allCameras;
    public bool clampAspectRatio;
    public Camera[] cameras = [];
    public Vector2 targetResolution;
    /// <summary>x = minimum, y = maximum of the target ratio. I commonly use this for tablet devices.</summary>
    public Vector2 screenRatioClamp = new(0, 1);
    /// <summary>
    /// On a screen wider than the target, keep the authored view's height and show more to the sides, rather than
    /// keep its width and come closer (a desktop's landscape window would otherwise see the airplane fill half of it).
    /// </summary>
    public bool keepHeightWhenWider;

    /// <summary>Each fitted camera's base value, taken once before any change.</summary>
    private Dictionary<Camera, float> fovDictionary = new();

    public void Process()
    {
        if (!scaleFOV) return;
        var list = allCameras ? FindObjectsOfType<Camera>() : new List<Camera>(cameras);
        var map = new Dictionary<Camera, float>();
        foreach (var camera in list)
        {
            if (camera == null) throw new InvalidOperationException($"CameraInstaller on '{GameObject.Path}': an empty entry in cameras");
            map.Add(camera, BaseValue(camera)); // a camera listed twice is an error
        }
        fovDictionary = map;
        Resize();
    }

    public void Resize()
    {
        if (!scaleFOV)
        {
            Log.Info("Resize is disabled in Installer's settings");
            return;
        }
        int width = Screen.Width, height = Screen.Height;
        float s = (float)width / (float)height;
        float t = targetResolution.X / targetResolution.Y;
        if (clampAspectRatio) t = Math.Clamp(t, screenRatioClamp.X, screenRatioClamp.Y);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Current screen size is {0}x{1}. Aspect ratio is {2}", width, height, s));
        foreach (var (camera, b) in fovDictionary)
        {
            float a = MathF.Atan(t * MathF.Tan(b * 0.0174532924f * 0.5f));
            float v = MathF.Atan(MathF.Tan((a + a) * 0.5f) / s);
            float result = (v + v) * 57.2957802f;
            if (keepHeightWhenWider && s > t) result = b;
            if (camera.Orthographic) camera.OrthographicSize = result;
            else camera.FieldOfView = result;
        }
    }

    public void AddCamera(Camera camera, bool autoResize)
    {
        if (!scaleFOV) return;
        if (fovDictionary.ContainsKey(camera))
        {
            Log.Info("Camera was already added");
            return;
        }
        fovDictionary.Add(camera, BaseValue(camera));
        if (autoResize) Resize();
    }

    private static float BaseValue(Camera camera) => camera.Orthographic ? camera.OrthographicSize : camera.FieldOfView;
}
