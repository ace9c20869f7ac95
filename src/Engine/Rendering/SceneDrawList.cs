using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// What a drawing backend is handed for one frame by <see cref="RenderRegistry.Gather(in ViewVolume, SceneDrawList)"/>:
/// the renderers that may be in view and the shadows that may be, as plain values. A backend that keeps only these
/// keeps nothing of a scene, so whatever a scene made goes with it. Filling it allocates nothing once it has grown.
/// </summary>
public sealed class SceneDrawList
{
    private RendererView[] _renderers = new RendererView[1024];
    private ShadowView[] _shadows = new ShadowView[256];
    private GroundTextView[] _groundTexts = new GroundTextView[32];
    private int _rendererCount, _shadowCount, _groundTextCount;

    public ReadOnlySpan<RendererView> Renderers => _renderers.AsSpan(0, _rendererCount);

    public ReadOnlySpan<ShadowView> Shadows => _shadows.AsSpan(0, _shadowCount);

    public ReadOnlySpan<GroundTextView> GroundTexts => _groundTexts.AsSpan(0, _groundTextCount);

    /// <summary>
    /// One more than the highest <see cref="RendererView.Slot"/> the registry has handed out: a backend that keeps
    /// something per slot needs a table this long.
    /// </summary>
    public int SlotCount { get; internal set; }

    public void Clear()
    {
        _rendererCount = 0;
        _shadowCount = 0;
        // The texts' strings belong to their scene: nothing of a finished frame's texts is kept.
        Array.Clear(_groundTexts, 0, _groundTextCount);
        _groundTextCount = 0;
    }

    internal void AddRenderer(in RendererView view)
    {
        if (_rendererCount == _renderers.Length) Array.Resize(ref _renderers, _renderers.Length * 2);
        _renderers[_rendererCount++] = view;
    }

    internal void AddGroundText(in GroundTextView view)
    {
        if (_groundTextCount == _groundTexts.Length) Array.Resize(ref _groundTexts, _groundTexts.Length * 2);
        _groundTexts[_groundTextCount++] = view;
    }

    internal void AddShadow(in ShadowView view)
    {
        if (_shadowCount == _shadows.Length) Array.Resize(ref _shadows, _shadows.Length * 2);
        _shadows[_shadowCount++] = view;
    }
}

/// <summary>One mesh renderer as the backend draws it.</summary>
/// <param name="Slot">
/// A small number the renderer holds while it is registered (active and enabled); a later renderer may reuse it.
/// Its placement is <see cref="RenderRegistry.PlacementOf"/> of the slot.
/// </param>
/// <param name="PoseVersion">
/// Changes whenever the placement or <paramref name="Shape"/> does, and is never handed out twice by one registry, so
/// what a backend made of a slot's placement holds while slot and version match: it reads the placement only then.
/// </param>
/// <param name="BoundsCentre">Centre of a sphere around the shape, in world space.</param>
/// <param name="BoundsRadius">Radius of that sphere.</param>
/// <param name="RimLit">Whether the scene light's edge light falls on it (see <see cref="RimLight"/>).</param>
public readonly record struct RendererView(
    int Slot, long PoseVersion, Vector3 BoundsCentre, float BoundsRadius, PrimitiveShape Shape, Color Color, bool RimLit = false);

/// <summary>The shadow of one caster, which takes the outline of its shape seen from above.</summary>
/// <param name="World">The caster's placement.</param>
/// <param name="Bottom">The height of the caster's foot (the lowest point of its box).</param>
/// <param name="Ground">The height of the receiver the shadow falls on, or 0 with none below the foot.</param>
/// <param name="Shape">The caster's mesh: a box throws a rectangle, the rounded shapes an ellipse.</param>
public readonly record struct ShadowView(Matrix4x4 World, float Bottom, float Ground, PrimitiveShape Shape = PrimitiveShape.Cube);

/// <summary>One text painted on the ground (see <see cref="GroundText"/>).</summary>
/// <param name="World">Its object's placement: the text lies in the placement's X-Z plane.</param>
/// <param name="Size">The box its ink fills, across (X) and along (Z), in the object's units.</param>
public readonly record struct GroundTextView(Matrix4x4 World, string Text, Vector2 Size, Color Color);
