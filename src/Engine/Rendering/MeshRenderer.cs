namespace Glidepath.Engine;

/// <summary>
/// Draws one primitive shape in one colour at its object's transform, while the object is active and the
/// renderer enabled. A caster also gets a soft blob shadow on the ground below it, so height reads on screen.
/// </summary>
public sealed class MeshRenderer : Behaviour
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

    protected override void OnEnable() => GameObject.World.Module<RenderRegistry>().Add(this);

    protected override void OnDisable() => GameObject.World.Module<RenderRegistry>().Remove(this);
}
