using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// Draws one primitive shape in one colour at its object's transform, while the object is active and the
/// renderer enabled. A caster also gets a soft blob shadow on the ground below it, so height reads on screen.
/// </summary>
public sealed class MeshRenderer : Behaviour, IPoseListener
{
    public PrimitiveShape shape = PrimitiveShape.Cube;
    public Color color = Color.White;
    public bool castShadow;

    public PrimitiveShape Shape
    {
        get => shape;
        set => shape = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public bool CastShadow
    {
        get => castShadow;
        set => castShadow = value;
    }

    // Kept by the render registry between frames; never authored or written to content.
    [NonSerialized] internal RenderRegistry? Registry;
    [NonSerialized] internal Matrix4x4 World;
    [NonSerialized] internal Vector3 BoundsCentre;
    [NonSerialized] internal float BoundsRadius;
    [NonSerialized] internal uint SeenStamp;
    [NonSerialized] internal PrimitiveShape SeenShape;
    [NonSerialized] internal bool HasPose;
    /// <summary>Taken anew from the registry whenever <see cref="World"/> changes, so the window can keep what it made of it.</summary>
    [NonSerialized] internal long PoseVersion;
    /// <summary>The renderer's number in the registry while it is registered, or -1.</summary>
    [NonSerialized] internal int Slot = -1;
    [NonSerialized] internal int StillFrames;
    [NonSerialized] internal bool Resting;
    [NonSerialized] internal bool FiledAsReceiver;
    [NonSerialized] internal int MovingIndex = -1;
    [NonSerialized] internal float Ground;
    [NonSerialized] internal int GroundVersion = -1;
    /// <summary>Whether a <see cref="RimLight"/> on its object or above it gives it the scene's edge light.</summary>
    [NonSerialized] internal bool RimLit;
    /// <summary>How far it has faded for standing in the way of what must stay in sight (0 clear, 1 faded).</summary>
    [NonSerialized] internal float SightFade;
    /// <summary>The part of its own opacity it is drawn with.</summary>
    [NonSerialized] internal float Opacity = 1f;

    protected override void OnEnable()
    {
        RimLit = RimLight.Covers(Transform);
        GameObject.World.Module<RenderRegistry>().Add(this);
    }

    protected override void OnDisable() => GameObject.World.Module<RenderRegistry>().Remove(this);

    void IPoseListener.PoseChanged() => Registry?.Wake(this);
}
