using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glidepath.Desktop;

/// <summary>
/// The 3D picture drawn off screen, then put on screen through fast approximate antialiasing (see
/// <see cref="FxaaShader"/>). At 540 x 960 under the software rasteriser this costs a fraction of what 4x
/// multisampling did. The off-screen picture follows the window's size.
/// </summary>
internal sealed class PostProcess : IDisposable
{
    private RenderTexture2D _target;
    private Shader _fxaa, _copy;
    private int _locOutline;
    private int _width, _height;
    private bool _loaded, _drawing;

    /// <summary>Whether the last frame was drawn off screen.</summary>
    public bool Active { get; private set; }

    public void Load()
    {
        if (_loaded) return;
        _fxaa = LoadShaderFromMemory(FxaaShader.Vertex, FxaaShader.Fragment);
        if (!IsShaderValid(_fxaa)) throw new InvalidOperationException("The antialiasing shader did not compile (see the Raylib log above)");
        _locOutline = GetShaderLocation(_fxaa, "outline");
        _copy = LoadShaderFromMemory(FxaaShader.Vertex, FxaaShader.CopyFragment);
        if (!IsShaderValid(_copy)) throw new InvalidOperationException("The copy shader did not compile (see the Raylib log above)");
        _loaded = true;
    }

    /// <summary>Starts drawing into the off-screen picture, made anew when the window's size changed.</summary>
    public void Begin(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width != _width || height != _height || !IsRenderTextureValid(_target))
        {
            if (_width > 0) UnloadRenderTexture(_target);
            _target = LoadRenderTexture(width, height);
            if (!IsRenderTextureValid(_target)) throw new InvalidOperationException($"An off-screen picture of {width} x {height} could not be made (see the Raylib log above)");
            // Every read of the pass lands on a texel's centre, so filtering would change nothing, yet the software
            // rasteriser pays for it on each read: nearest reads make the pass about half as dear.
            SetTextureFilter(_target.Texture, TextureFilter.Point);
            SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            _width = width;
            _height = height;
        }
        BeginTextureMode(_target);
        _drawing = true;
        Active = true;
    }

    /// <summary>
    /// Ends the off-screen picture and draws it over the whole window, smoothed or as it is; smoothed, the marked
    /// copies (see <see cref="FxaaShader"/>) get an outline of <paramref name="outline"/> (its alpha the strength).
    /// </summary>
    public void End(bool smooth, Vector4 outline = default)
    {
        if (!Finish()) return;
        Present(smooth, outline);
    }

    /// <summary>Ends the off-screen picture without drawing it; false when none was begun.</summary>
    internal bool Finish()
    {
        if (!_drawing) return false;
        _drawing = false;
        EndTextureMode();
        return true;
    }

    /// <summary>Draws the last off-screen picture over the target in use, smoothed or as it is.</summary>
    internal void Present(bool smooth, Vector4 outline = default)
    {
        var shader = smooth ? _fxaa : _copy;
        BeginShaderMode(shader);
        if (smooth) SetShaderValue(_fxaa, _locOutline, outline, ShaderUniformDataType.Vec4);
        // The picture covers the target and is opaque: blending would only read back what it overwrites.
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom up: a negative height turns the picture the right way.
        DrawTextureRec(_target.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Color.White);
        EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The off-screen picture itself (the benchmark changes how it is read).</summary>
    internal Texture2D Picture => _target.Texture;

    /// <summary>The frame is drawn straight to the window.</summary>
    public void Skip() => Active = false;

    public void Dispose()
    {
        if (_width > 0) UnloadRenderTexture(_target);
        _width = _height = 0;
        if (!_loaded) return;
        _loaded = false;
        UnloadShader(_fxaa);
        UnloadShader(_copy);
    }
}
