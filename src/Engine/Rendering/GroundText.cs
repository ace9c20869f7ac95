using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// Text painted flat on the ground, as markings are painted on a runway: it lies in its object's X-Z plane facing up,
/// its line running along X and its letters standing toward +Z, so it reads from the -Z side. The letters' ink fills
/// <see cref="size"/> (across, along Z, in the object's own units, so a plate scaled narrower narrows its text too):
/// long along Z, they still read from low over the ground far off, where a plate is seen nearly edge-on.
/// </summary>
public sealed class GroundText : Behaviour, IContentChecked
{
    [MaxCount(64)] public string text = "";
    public Color color = Color.White;
    public Vector2 size = new(4f, 12f);

    public string Text { get => text; set => text = value ?? ""; }
    public Color Color { get => color; set => color = value; }
    public Vector2 Size { get => size; set => size = value; }

    public void CheckContent(ContentCheck check)
    {
        if (!(size.X > 0 && size.Y > 0)) throw check.Fail(nameof(size), $"is {size}; the text needs room both across and along");
    }

    protected override void OnEnable() => GameObject.World.Module<RenderRegistry>().Add(this);

    protected override void OnDisable() => GameObject.World.Module<RenderRegistry>().Remove(this);
}
