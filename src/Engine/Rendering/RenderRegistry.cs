namespace Glidepath.Engine;

/// <summary>
/// What the window has to draw: every active, enabled mesh renderer and scene light of the world,
/// kept up to date by their OnEnable and OnDisable so the renderer never searches the scene.
/// </summary>
public sealed class RenderRegistry : WorldModule
{
    private readonly List<MeshRenderer> _renderers = new(1024);
    private readonly List<SceneLight> _lights = new(2);

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public int RendererCount => _renderers.Count;

    public MeshRenderer RendererAt(int index) => _renderers[index];

    /// <summary>The first enabled light's settings, or the defaults.</summary>
    public LightSettings Light => _lights.Count > 0 ? _lights[0].Settings : SceneLight.Defaults;

    internal void Add(MeshRenderer r)
    {
        if (r.RegistryIndex >= 0) return;
        r.RegistryIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.RegistryIndex;
        if (i < 0) return;
        // Swap with the last: order does not matter to drawing, which batches by shape and colour.
        int last = _renderers.Count - 1;
        var moved = _renderers[last];
        _renderers[i] = moved;
        moved.RegistryIndex = i;
        _renderers.RemoveAt(last);
        r.RegistryIndex = -1;
    }

    internal void Add(SceneLight light)
    {
        if (light.RegistryIndex >= 0) return;
        light.RegistryIndex = _lights.Count;
        _lights.Add(light);
    }

    internal void Remove(SceneLight light)
    {
        if (light.RegistryIndex < 0) return;
        _lights.RemoveAt(light.RegistryIndex);
        for (int i = 0; i < _lights.Count; i++) _lights[i].RegistryIndex = i;
        light.RegistryIndex = -1;
    }
}
