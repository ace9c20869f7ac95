namespace Glidepath.Engine;

/// <summary>
/// What the window has to draw: every active, enabled mesh renderer, scene light and camera of the world,
/// kept up to date by their OnEnable and OnDisable so the renderer never searches the scene.
/// </summary>
public sealed class RenderRegistry : WorldModule
{
    private readonly DeferredList<MeshRenderer> _renderers = new(1024);
    private readonly DeferredList<SceneLight> _lights = new(2);
    private readonly DeferredList<Camera> _cameras = new(2);

    /// <summary>The renderers to draw; their order means nothing, drawing batches by shape and colour.</summary>
    public DeferredList<MeshRenderer> Renderers => _renderers;

    public int RendererCount => _renderers.Count;

    public MeshRenderer RendererAt(int index) => _renderers[index];

    public DeferredList<Camera> Cameras => _cameras;

    /// <summary>The first enabled light's settings, or the defaults.</summary>
    public LightSettings Light
    {
        get
        {
            foreach (var light in _lights) return light.Settings;
            return SceneLight.Defaults;
        }
    }

    /// <summary>The camera the scene is seen through: the first enabled one marked main, else the first tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? tagged = null;
            foreach (var camera in _cameras)
            {
                if (camera.isMain) return camera;
                if (tagged == null && camera.CompareTag(Camera.MainCameraTag)) tagged = camera;
            }
            return tagged;
        }
    }

    internal void Add(MeshRenderer r) => _renderers.Add(r);

    internal void Remove(MeshRenderer r) => _renderers.Remove(r);

    internal void Add(SceneLight light) => _lights.Add(light);

    internal void Remove(SceneLight light) => _lights.Remove(light);

    internal void Add(Camera camera) => _cameras.Add(camera);

    internal void Remove(Camera camera) => _cameras.Remove(camera);
}
