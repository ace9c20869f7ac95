using System.Numerics;
using Glidepath.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Glidepath.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Glidepath.Desktop;

/// <summary>
/// Draws the world's mesh renderers through the main camera: a sky gradient, lit and fogged primitives batched
/// by shape (one instanced draw per shape, solid and see-through apart; each copy's colour rides in its matrix), soft
/// shadows in the outline of their casters, and the scene's weather. Anything outside the view or beyond the fog end is
/// skipped, and rounded shapes that look small on screen are drawn with fewer sides, because the software rasteriser is
/// bound by triangles. What to draw comes from the registry as plain values (see <see cref="SceneBatches"/>). The
/// picture is drawn off screen and smoothed on its way to the window unless <see cref="Smoothing"/> is off.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int ShapeCount = SceneBatches.ShapeCount;
    private const int CubeMesh = SceneBatches.CubeMesh, PlaneMesh = SceneBatches.PlaneMesh, CapsuleMesh = SceneBatches.CapsuleMesh;
    private const int Details = SceneBatches.Details;
    private const int MeshCount = SceneBatches.MeshCount;
    private const float ShadowLift = 0.03f;
    private const int CloudDetail = 1;
    // The blend equations of the shadows' two passes (see ShadowShader): GL's own numbers.
    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlDstAlpha = 0x0304;
    private const int GlFuncAdd = 0x8006, GlMin = 0x8007;

    private readonly Mesh[] _meshes = new Mesh[MeshCount];
    private readonly SceneBatches _batches = new();
    private readonly PostProcess _post = new();
    private readonly WeatherRenderer _weather = new();
    private readonly GroundTextPainter _groundText = new();
    private Matrix4x4[] _shadowMatrices = new Matrix4x4[256];
    private Shader _shadowShader;

    private Shader _shader;
    private Material _material;
    private Material _shadowMaterial;
    // Its own quad: instanced draws leave per-instance attributes switched on in a mesh's vertex array,
    // which would feed the plain shader garbage if the shadows shared the ground's mesh.
    private Mesh _shadowQuad;
    private int _locLightDir, _locLightColor, _locFillDir, _locFillColor, _locSkyAmbient, _locGroundAmbient;
    private int _locViewPos, _locFogColor, _locFogRange, _locRim, _locOutline, _locMark, _locShadowMode;
    /// <summary>The picture's alpha under the rim-lit copies, by which the antialiasing pass finds them.</summary>
    private const float RimMark = 0.25f;
    private Vector4 _outline;
    private Matrix4x4[] _outlines = new Matrix4x4[64];
    /// <summary>How far the outline of the rim-lit stands out from their surface, in world units.</summary>
    private const float OutlineWidth = 0.07f;
    private Vector4 _rim;
    private bool _loaded;

    /// <summary>The Raylib camera of the last frame drawn (engine camera pose mirrored into Raylib space).</summary>
    public Camera3D Camera { get; private set; }

    /// <summary>True when the last frame had a main camera to look through.</summary>
    public bool HasCamera { get; private set; }

    /// <summary>The colour distant things fade into (the sky at the horizon) in the last frame.</summary>
    public EngineColor FogColor { get; private set; }

    /// <summary>The weather drawn in the last frame.</summary>
    public WeatherView Weather { get; private set; } = WeatherView.Clear;

    /// <summary>Cloud puffs, mist banks, rain streaks and snowflakes drawn in the last frame.</summary>
    public int CloudPuffs => _weather.PuffCount;
    public int MistBanks => _weather.MistCount;
    public int RainDrops => _weather.DropCount;
    public int SnowFlakes => _weather.FlakeCount;

    /// <summary>Whether the last frame went through the antialiasing pass.</summary>
    public bool Smoothed => _post.Active;

    /// <summary>Instances drawn and instanced draw calls issued in the last frame.</summary>
    public int DrawnInstances { get; private set; }
    public int DrawCalls { get; private set; }

    /// <summary>Where the frame's parts are timed and its draws counted (--profile); null when nobody asks.</summary>
    public FrameProfile? Profile { get; set; }

    /// <summary>Creates the meshes, the shader and the shadow texture; needs the window's GL context.</summary>
    public void Load()
    {
        if (_loaded) return;
        ReadOnlySpan<int> sides = [8, 6, 5], rings = [6, 4, 3], capRows = [3, 2, 1];
        _meshes[MeshIndex(CubeMesh, 0)] = GenMeshCube(1f, 1f, 1f);
        _meshes[MeshIndex(PlaneMesh, 0)] = GenMeshPlane(1f, 1f, 1, 1);
        for (int d = 0; d < Details; d++)
        {
            _meshes[MeshIndex(1, d)] = ShapeMeshBuilder.Sphere(rings[d], sides[d]);
            _meshes[MeshIndex(2, d)] = ShapeMeshBuilder.Cylinder(sides[d]);
            _meshes[MeshIndex(3, d)] = ShapeMeshBuilder.Cone(sides[d]);
            _meshes[MeshIndex(CapsuleMesh, d)] = CapsuleMeshBuilder.Build(slices: sides[d], capRows: capRows[d]);
        }
        for (int shape = 0; shape < ShapeCount; shape++)
        {
            for (int d = 0; d < Details; d++)
            {
                int i = MeshIndex(shape, d);
                _batches.SetUnit(i, shape == CapsuleMesh ? Matrix4x4.Identity : FitToUnitBox(_meshes[i], flat: shape == PlaneMesh));
            }
        }

        _shader = LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!IsShaderValid(_shader)) throw new InvalidOperationException("The scene shader did not compile (see the Raylib log above)");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_shader, "instanceTransform");
        _locLightDir = GetShaderLocation(_shader, "lightDir");
        _locLightColor = GetShaderLocation(_shader, "lightColor");
        _locFillDir = GetShaderLocation(_shader, "fillDir");
        _locFillColor = GetShaderLocation(_shader, "fillColor");
        _locSkyAmbient = GetShaderLocation(_shader, "skyAmbient");
        _locGroundAmbient = GetShaderLocation(_shader, "groundAmbient");
        _locViewPos = GetShaderLocation(_shader, "viewPos");
        _locFogColor = GetShaderLocation(_shader, "fogColor");
        _locFogRange = GetShaderLocation(_shader, "fogRange");
        _locRim = GetShaderLocation(_shader, "rim");
        _locOutline = GetShaderLocation(_shader, "outline");
        _locMark = GetShaderLocation(_shader, "mark");
        SetShaderValue(_shader, _locMark, -1f, ShaderUniformDataType.Float);
        _material = LoadMaterialDefault();
        _material.Shader = _shader;

        _shadowQuad = GenMeshPlane(1f, 1f, 1, 1);
        _shadowShader = LoadShaderFromMemory(ShadowShader.Vertex, ShadowShader.Fragment);
        if (!IsShaderValid(_shadowShader)) throw new InvalidOperationException("The shadow shader did not compile (see the Raylib log above)");
        _shadowShader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_shadowShader, "instanceTransform");
        _locShadowMode = GetShaderLocation(_shadowShader, ShadowShader.Mode);
        _shadowMaterial = LoadMaterialDefault();
        _shadowMaterial.Shader = _shadowShader;
        _post.Load();
        _weather.Load();
        _groundText.Load();
        _loaded = true;
    }

    private static bool HasDetails(int shape) => SceneBatches.HasDetails(shape);

    private static int MeshIndex(int shape, int detail) => SceneBatches.MeshIndex(shape, detail);

    // Raylib's generated meshes differ in where their origin sits (the cylinder and cone stand on it);
    // scale and shift each so it is centred and one unit across.
    private static Matrix4x4 FitToUnitBox(Mesh mesh, bool flat)
    {
        var box = GetMeshBoundingBox(mesh);
        var size = box.Max - box.Min;
        var centre = (box.Max + box.Min) * 0.5f;
        var scale = new Vector3(1f / size.X, flat ? 1f : 1f / size.Y, 1f / size.Z);
        return Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(scale);
    }

    /// <summary>
    /// Whether the 3D picture is smoothed by antialiasing after it is drawn (see <see cref="PostProcess"/>). Leave it
    /// off in a multisampled window, whose edges are smooth already.
    /// </summary>
    public bool Smoothing { get; set; } = true;

    /// <summary>Draws the sky and the 3D scene; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world, int width, int height, IReadOnlyList<IDrawLayer>? layers = null)
    {
        if (!Smoothing)
        {
            _post.Skip();
            DrawScene(world, width, height, layers);
            return;
        }
        _post.Begin(width, height);
        DrawScene(world, width, height, layers);
        _post.End(smooth: true, _outline);
    }

    private void DrawScene(World world, int width, int height, IReadOnlyList<IDrawLayer>? layers)
    {
        var registry = world.Module<RenderRegistry>();
        var camera = registry.MainCamera;
        var light = registry.Light;
        var weather = registry.Weather;
        Weather = weather;
        var background = camera?.backgroundColor ?? new EngineColor(0.53f, 0.75f, 0.95f, 1f);
        var horizon = light.Horizon(background);
        var zenith = new EngineColor(background.R * 0.75f, background.G * 0.8f, background.B * 0.95f, 1f);
        if (weather.Flash > 0f)
        {
            // The sky lights up behind the clouds at a strike.
            horizon = EngineColor.Lerp(horizon, FlashSky, weather.Flash * 0.55f);
            zenith = EngineColor.Lerp(zenith, FlashSky, weather.Flash * 0.45f);
        }
        FogColor = horizon;
        DrawnInstances = 0;
        DrawCalls = 0;

        HasCamera = camera != null;
        if (camera == null)
        {
            ClearBackground(ToRaylib(horizon));
            DrawRectangleGradientV(0, 0, width, height, ToRaylib(zenith), ToRaylib(horizon));
            return;
        }

        var t = camera.Transform;
        Vector3 eye = t.Position, forward = t.Forward, up = t.Up, right = t.Right;
        float aspect = height > 0 ? (float)width / height : 1f;

        // Sky: a gradient down to the horizon line; below it the horizon colour, as the fog ends there.
        ClearBackground(ToRaylib(horizon));
        float horizonY = HorizonScreenY(camera, forward, height);
        if (horizonY > 0) DrawRectangleGradientV(0, 0, width, (int)MathF.Ceiling(horizonY), ToRaylib(zenith), ToRaylib(horizon));
        Profile?.Mark(ProfilePart.Sky);

        var rlCamera = new Camera3D
        {
            Position = RaylibSpace.Point(eye),
            Target = RaylibSpace.Point(eye + forward),
            Up = RaylibSpace.Direction(up),
            FovY = camera.orthographic ? camera.orthographicSize * 2f : camera.fieldOfView,
            Projection = camera.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Camera = rlCamera;

        float pixelsPerUnit = camera.orthographic
            ? height / MathF.Max(1e-3f, 2f * camera.orthographicSize)
            : height * 0.5f / MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * 0.5f * Euler.Deg2Rad);
        float far = MathF.Min(camera.farClipPlane, light.FogEnd + 1f);
        var view = new ViewVolume(eye, forward, up, right, camera, aspect, far);
        _batches.Collect(registry, view, pixelsPerUnit, camera.orthographic);
        int puffs = _weather.CollectClouds(weather, view, far, _batches.UnitOf(MeshIndex(1, CloudDetail)), ShadowFootprint.Lean(light.Direction), light);
        Profile?.Mark(ProfilePart.Collect);
        Profile?.View(rlCamera, Math.Max(0.01, camera.nearClipPlane), Math.Max(camera.nearClipPlane + 1.0, far + 50.0), ToRaylib(zenith), ToRaylib(horizon), (int)MathF.Ceiling(horizonY));

        Rlgl.SetClipPlanes(Math.Max(0.01, camera.nearClipPlane), Math.Max(camera.nearClipPlane + 1.0, far + 50.0));
        BeginMode3D(rlCamera);
        SetLighting(light, weather, eye, horizon);
        if (!_batchesDrawn) WarmBatchShader(transparent: false);
        DrawBatches(transparent: false);
        KeepPictureAlpha();
        _groundText.Draw(_batches.GroundTexts, light, eye, horizon);
        if (_groundText.Quads > 0) Profile?.Drawn(ProfilePart.Opaque, 1, _batches.GroundTexts.Length, 2L * _groundText.Quads);
        // Off screen, the antialiasing pass draws the outline from the marks the rim-lit copies leave.
        _outline = _post.Active ? _rim : Vector4.Zero;
        if (!_post.Active) DrawOutlines();
        DrawClouds(puffs);
        Profile?.Mark(ProfilePart.Opaque);
        DrawShadows(eye, light);
        Profile?.Mark(ProfilePart.Shadow);
        KeepPictureAlpha();
        if (!_batchesDrawn) WarmBatchShader(transparent: true);
        DrawBatches(transparent: true);
        _weather.DrawMist(weather, view, light, horizon);
        Profile?.Mark(ProfilePart.Transparent);
        if (layers != null)
            for (int i = 0; i < layers.Count; i++) layers[i].DrawWorld(world, this);
        _weather.DrawBolt(weather, eye, far);
        KeepPictureAlpha();
        var tint = EngineColor.Lerp(light.Color, EngineColor.White, 0.5f + 0.5f * weather.Flash);
        _weather.DrawRain(weather, eye, forward, EngineColor.Lerp(tint, horizon, 0.35f));
        // Flakes a shade bluer than white, so they still show over snow.
        _weather.DrawSnow(weather, eye, forward, right, up, EngineColor.Lerp(FlakeWhite, tint, 0.2f));
        Rlgl.SetBlendMode(BlendMode.Alpha);
        EndMode3D();
        Profile?.Mark(ProfilePart.WorldLayers);
    }

    /// <summary>
    /// The blending for an effect drawn in the 3D pass by a layer: over what lies behind it, or added to it (a glow);
    /// off screen either leaves the picture's alpha alone (see <see cref="KeepPictureAlpha"/>).
    /// </summary>
    public void BlendEffects(bool additive)
    {
        if (!_post.Active)
        {
            Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            return;
        }
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, additive ? GlOne : GlOneMinusSrcAlpha, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    // Off screen, what is blended over the solid scene (smoke, clouds, mist, rain) leaves the picture's alpha as the
    // solid scene wrote it: blended in, thick smoke would sink it below the mark and come out outlined.
    private void KeepPictureAlpha()
    {
        if (_post.Active) BlendEffects(additive: false);
    }

    private static readonly EngineColor FlashSky = new(0.86f, 0.9f, 1f, 1f);
    private static readonly EngineColor FlakeWhite = new(0.84f, 0.88f, 0.96f, 1f);

    private void DrawClouds(int puffs)
    {
        if (puffs == 0) return;
        DrawMeshInstanced(_meshes[MeshIndex(1, CloudDetail)], _material, _weather.Puffs, puffs);
        DrawnInstances += puffs;
        DrawCalls++;
    }

    private static float HorizonScreenY(Engine.Camera camera, Vector3 forward, int height)
    {
        if (camera.orthographic) return height * 0.5f;
        float pitchDown = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        float halfFov = camera.fieldOfView * 0.5f * Euler.Deg2Rad;
        float y = height * 0.5f * (1f - MathF.Tan(pitchDown) / MathF.Tan(halfFov));
        return Math.Clamp(y, 0f, height);
    }

    private void SetLighting(in LightSettings light, in WeatherView weather, Vector3 eye, EngineColor fog)
    {
        // Rain dims the day; a strike floods every face with its cold light for a moment.
        float day = weather.Daylight;
        var sun = new Vector3(light.Color.R, light.Color.G, light.Color.B) * day;
        var ambient = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B) * (0.5f + 0.5f * day);
        var flash = new Vector3(FlashSky.R, FlashSky.G, FlashSky.B) * (weather.Flash * 0.9f);
        // The fill comes level from the sun's far side: it leaves the tops as they were and sets apart the sides
        // turned from the sun.
        var away = new Vector3(-light.Direction.X, 0f, -light.Direction.Z);
        var fillDir = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitX;
        SetShaderValue(_shader, _locLightDir, RaylibSpace.Direction(light.Direction), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locLightColor, sun, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locFillDir, RaylibSpace.Direction(fillDir), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locFillColor, ambient * 0.28f + sun * 0.06f, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locSkyAmbient, ambient + flash, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locGroundAmbient, ambient * new Vector3(0.5f, 0.48f, 0.45f) + flash * 0.6f, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locViewPos, RaylibSpace.Point(eye), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locFogColor, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locFogRange, new Vector2(light.FogStart, light.FogEnd), ShaderUniformDataType.Vec2);
        _rim = new Vector4(light.RimColor.R, light.RimColor.G, light.RimColor.B, light.RimColor.A);
        SetRim(false);
    }

    private bool _rimOn = true;

    private void SetRim(bool on)
    {
        if (on == _rimOn) return;
        _rimOn = on;
        SetShaderValue(_shader, _locRim, on ? _rim : Vector4.Zero, ShaderUniformDataType.Vec4);
    }

    // Until the first frame with something to draw (the menu shows only sky), every mesh is drawn once a frame at
    // zero size, solid and see-through, so the driver has the lit shader ready for each of them when the tap that
    // starts a run brings the level into view, instead of preparing it inside that frame.
    private void WarmBatchShader(bool transparent)
    {
        if (transparent) Rlgl.DisableDepthMask();
        for (int shape = 0; shape < ShapeCount; shape++)
        {
            for (int d = 0; d < (HasDetails(shape) ? Details : 1); d++)
                DrawMeshInstanced(_meshes[MeshIndex(shape, d)], _material, _zeroSize, 1);
        }
        if (transparent) Rlgl.EnableDepthMask();
    }

    private readonly Matrix4x4[] _zeroSize = new Matrix4x4[1];
    private bool _batchesDrawn;

    private void DrawBatches(bool transparent)
    {
        if (transparent) Rlgl.DisableDepthMask();
        // Solid batches nearest first; see-through ones farthest first, so nearer glass blends over farther.
        var batches = _batches.Batches;
        for (int n = 0; n < batches.Count; n++)
        {
            var b = batches[transparent ? batches.Count - 1 - n : n];
            if (b.Count == 0 || b.Transparent != transparent) continue;
            SetRim(b.RimLit);
            SetMark(b.RimLit && !transparent && _post.Active);
            DrawMeshInstanced(_meshes[b.Mesh], _material, b.Matrices, b.Count);
            Profile?.Drawn(transparent ? ProfilePart.Transparent : ProfilePart.Opaque, b.Mesh, b.Matrices, b.Count, _meshes[b.Mesh].TriangleCount);
            DrawnInstances += b.Count;
            DrawCalls++;
            _batchesDrawn = true;
        }
        SetRim(false);
        SetMark(false);
        if (transparent) Rlgl.EnableDepthMask();
    }

    private bool _marking;

    // The marked copies write their colour as it is and the mark as the picture's alpha.
    private void SetMark(bool on)
    {
        if (on == _marking) return;
        _marking = on;
        SetShaderValue(_shader, _locMark, on ? RimMark : -1f, ShaderUniformDataType.Float);
        if (on)
        {
            Rlgl.SetBlendFactorsSeparate(GlOne, GlZero, GlOne, GlZero, GlFuncAdd, GlFuncAdd);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        }
        else
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
    }

    // Drawn straight to the window, each solid rim-lit copy again, grown by the outline's width along each of its axes
    // and turned inside out (its front faces culled): only the rim of it shows round the copy, in the rim colour.
    private void DrawOutlines()
    {
        if (_rim.W <= 0f) return;
        var batches = _batches.Batches;
        bool any = false;
        for (int n = 0; n < batches.Count; n++)
        {
            var b = batches[n];
            if (b.Count == 0 || b.Transparent || !b.RimLit) continue;
            if (_outlines.Length < b.Count) Array.Resize(ref _outlines, Math.Max(b.Count, _outlines.Length * 2));
            for (int i = 0; i < b.Count; i++) _outlines[i] = Grown(b.Matrices[i], OutlineWidth);
            if (!any)
            {
                SetRim(true);
                SetShaderValue(_shader, _locOutline, 1f, ShaderUniformDataType.Float);
                Rlgl.DisableDepthMask();
                Rlgl.SetCullFace(0);
                any = true;
            }
            DrawMeshInstanced(_meshes[b.Mesh], _material, _outlines, b.Count);
            DrawCalls++;
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.EnableDepthMask();
        SetShaderValue(_shader, _locOutline, 0f, ShaderUniformDataType.Float);
        SetRim(false);
    }

    /// <summary>A Raylib placement grown by <paramref name="width"/> on every side along each of its own axes (its columns).</summary>
    internal static Matrix4x4 Grown(in Matrix4x4 m, float width)
    {
        var g = m;
        float sx = Grow(m.M11, m.M21, m.M31, width), sy = Grow(m.M12, m.M22, m.M32, width), sz = Grow(m.M13, m.M23, m.M33, width);
        g.M11 *= sx; g.M21 *= sx; g.M31 *= sx;
        g.M12 *= sy; g.M22 *= sy; g.M32 *= sy;
        g.M13 *= sz; g.M23 *= sz; g.M33 *= sz;
        return g;
    }

    private static float Grow(float x, float y, float z, float width)
    {
        float length = MathF.Sqrt(x * x + y * y + z * z);
        return length > 1e-5f ? 1f + 2f * width / length : 1f;
    }

    private void DrawShadows(Vector3 eye, in LightSettings light)
    {
        int count = 0;
        var shadows = _batches.Shadows;
        var lean = ShadowFootprint.Lean(light.Direction);
        for (int i = 0; i < shadows.Length; i++)
        {
            if (!ShadowFootprint.Place(shadows[i], lean, ShadowLift, out var quad, out float penumbra, out bool round, out float strength)) continue;
            var spot = new Vector3(quad.M41, quad.M42, quad.M43);
            float fog = Math.Clamp((Vector3.Distance(spot, eye) - light.FogStart) / (light.FogEnd - light.FogStart), 0f, 1f);
            float alpha = strength * (1f - fog);
            if (alpha <= 0.01f) continue;
            var model = RaylibSpace.Model(quad);
            // The shadow shader reads these from the bottom row, which a placement leaves unused.
            model.M41 = alpha;
            model.M42 = round ? 1f : 0f;
            model.M43 = penumbra;
            if (count == _shadowMatrices.Length) Array.Resize(ref _shadowMatrices, count * 2);
            _shadowMatrices[count++] = model;
        }
        var clouds = _weather.CloudShadows;
        for (int i = 0; i < clouds.Length; i++)
        {
            if (count == _shadowMatrices.Length) Array.Resize(ref _shadowMatrices, count * 2);
            _shadowMatrices[count++] = clouds[i];
        }
        if (count == 0)
        {
            // One shadow of no strength keeps the shadow shader in use from the first frame on, so the frame that
            // brings the first caster (the tap that starts a run) does not wait for the driver to prepare it.
            _shadowMatrices[0] = new Matrix4x4 { M11 = 1, M22 = 1, M33 = 1, M44 = 1, M41 = 0f };
            count = 1;
        }
        Rlgl.DisableDepthMask();
        if (_post.Active)
        {
            // Off screen the picture has alpha: the first pass keeps there the least light any shadow leaves, the
            // second darkens by it once, so overlapping shadows (a wing over the fuselage's) do not darken twice.
            ShadowPass(1, GlZero, GlOne, GlOne, GlOne, GlFuncAdd, GlMin, count);
            ShadowPass(2, GlZero, GlDstAlpha, GlOne, GlZero, GlFuncAdd, GlFuncAdd, count);
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        else
        {
            SetShaderValue(_shadowShader, _locShadowMode, 0, ShaderUniformDataType.Int);
            DrawMeshInstanced(_shadowQuad, _shadowMaterial, _shadowMatrices, count);
            DrawCalls++;
        }
        Rlgl.EnableDepthMask();
    }

    private void ShadowPass(int mode, int srcRgb, int dstRgb, int srcAlpha, int dstAlpha, int equationRgb, int equationAlpha, int count)
    {
        SetShaderValue(_shadowShader, _locShadowMode, mode, ShaderUniformDataType.Int);
        Rlgl.SetBlendFactorsSeparate(srcRgb, dstRgb, srcAlpha, dstAlpha, equationRgb, equationAlpha);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        DrawMeshInstanced(_shadowQuad, _shadowMaterial, _shadowMatrices, count);
        Profile?.Drawn(ProfilePart.Shadow, -1, _shadowMatrices, count, _shadowQuad.TriangleCount);
        DrawCalls++;
    }

    // What a recorded draw (see DrawRecording) is drawn with again: the mesh of its number, -1 the shadow blob's quad.
    internal Mesh MeshOf(int mesh) => mesh < 0 ? _shadowQuad : _meshes[mesh];

    internal Material MaterialOf(int mesh) => mesh < 0 ? _shadowMaterial : _material;

    public static RlColor ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        _batches.Release();
        if (!_loaded) return;
        _loaded = false;
        for (int shape = 0; shape < ShapeCount; shape++)
        {
            for (int d = 0; d < (HasDetails(shape) ? Details : 1); d++) UnloadMesh(_meshes[MeshIndex(shape, d)]);
        }
        UnloadMesh(_shadowQuad);
        UnloadShader(_shader);
        UnloadShader(_shadowShader);
        _post.Dispose();
        _weather.Dispose();
        _groundText.Unload();
    }
}
