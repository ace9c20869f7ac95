using System.Numerics;
using System.Text;
using Glidepath.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Glidepath.Desktop;

/// <summary>
/// While the free camera is on: a strip along the bottom of the window that says which view it is and its keys, so the
/// window's keys are learnt where they are used, and that the game waits under it.
/// </summary>
public sealed unsafe class FreeCameraLayer(FreeCamera camera) : IDrawLayer
{
    private const int FontBaseSize = 32;

    public const string FlyHelp = "FREE CAMERA: the game waits under it\nWASD move   Q/E down, up   Shift faster\nright mouse: look   wheel: speed   F3 map   F2 back";
    public const string TopHelp = "MAP: the game waits under it\ndrag or WASD: pan   wheel: zoom\nF2 fly   F3 back";

    // Encoded once: the strip is drawn every frame it shows.
    private static readonly byte[] Fly = Terminated(FlyHelp);
    private static readonly byte[] Top = Terminated(TopHelp);

    private Font _font;
    private bool _ownFont;

    public FreeCamera Camera { get; } = camera ?? throw new ArgumentNullException(nameof(camera));

    private static byte[] Terminated(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    public void Load()
    {
        string? file = UILayer.FindFont();
        if (file != null)
        {
            _font = LoadFontEx(file, FontBaseSize, null, 0);
            _ownFont = IsFontValid(_font);
            if (_ownFont) SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        }
        if (!_ownFont) _font = GetFontDefault();
    }

    public void DrawWorld(World world, SceneRenderer scene) { }

    public void DrawScreen(World world, int width, int height)
    {
        if (!Camera.IsOn) return;
        var text = Camera.View == FreeCameraView.Top ? Top : Fly;
        fixed (byte* bytes = text)
        {
            // As large as fits the window's width, within reason.
            float size = 18f;
            var measured = MeasureTextEx(_font, (sbyte*)bytes, size, 1f);
            if (measured.X > width - 16) size = MathF.Max(8f, size * (width - 16) / measured.X);
            measured = MeasureTextEx(_font, (sbyte*)bytes, size, 1f);
            int strip = (int)MathF.Ceiling(measured.Y + 12f);
            DrawRectangle(0, height - strip, width, strip, new RlColor(0, 0, 0, 170));
            DrawTextEx(_font, (sbyte*)bytes, new Vector2(MathF.Round((width - measured.X) * 0.5f), height - strip + 6), size, 1f, new RlColor(255, 236, 160, 255));
        }
    }

    public void Unload()
    {
        if (_ownFont) UnloadFont(_font);
        _ownFont = false;
    }
}
