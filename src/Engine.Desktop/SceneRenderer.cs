using System.Numerics;
using Glidepath.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Glidepath.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Glidepath.Desktop;

/// <summary>
/// Draws the world's mesh renderers through the main camera: a sky gradient, lit and fogged primitives batched
/// by shape (one instanced draw per shape, solid and see-through apart; each copy's colour rides in its matrix), and
/// blob shadows under the casters. Anything outside the view or beyond the fog end is skipped, and rounded shapes that
/// look small on screen are drawn with fewer sides, because the software rasteriser is bound by triangles. What to
/// draw comes from the registry as plain values (see <see cref="SceneBatches"/>).
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int ShapeCount = SceneBatches.ShapeCount;
    private const int CubeMesh = SceneBatches.CubeMesh, PlaneMesh = SceneBatches.PlaneMesh, CapsuleMesh = SceneBatches.CapsuleMesh;
    private const int Details = SceneBatches.Details;
    private const int MeshCount = SceneBatches.MeshCount;
    private const float ShadowLift = 0.03f;
    private const float ShadowAlpha = 0.42f;

    private readonly Mesh[] _meshes = new Mesh[MeshCount];
    private readonly SceneBatches _batches = new();
    private readonly GroundTextPainter _groundText = new();
    private Matrix4x4[] _shadowMatrices = new Matrix4x4[256];
    private Shader _shadowShader;

    private Shader _shader;
    private Material _material;
    private Material _shadowMaterial;
    private Texture2D _blob;
    // Its own quad: instanced draws leave per-instance attributes switched on in a mesh's vertex array,
    // which would feed the plain shader garbage if the shadows shared the ground's mesh.
    private Mesh _shadowQuad;
    private int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locFogColor, _locFogRange;
    private bool _loaded;

    /// <summary>The Raylib camera of the last frame drawn (engine camera pose mirrored into Raylib space).</summary>
    public Camera3D Camera { get; private set; }

    /// <summary>True when the last frame had a main camera to look through.</summary>
    public bool HasCamera { get; private set; }

    /// <summary>The colour distant things fade into (the sky at the horizon) in the last frame.</summary>
    public EngineColor FogColor { get; private set; }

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
        _locAmbient = GetShaderLocation(_shader, "ambient");
        _locViewPos = GetShaderLocation(_shader, "viewPos");
        _locFogColor = GetShaderLocation(_shader, "fogColor");
        _locFogRange = GetShaderLocation(_shader, "fogRange");
        _material = LoadMaterialDefault();
        _material.Shader = _shader;

        var image = GenImageGradientRadial(64, 64, 0.1f, new RlColor(0, 0, 0, 255), new RlColor(0, 0, 0, 0));
        _blob = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(_blob, TextureFilter.Bilinear);
        _shadowQuad = GenMeshPlane(1f, 1f, 1, 1);
        _shadowShader = LoadShaderFromMemory(ShadowShader.Vertex, ShadowShader.Fragment);
        if (!IsShaderValid(_shadowShader)) throw new InvalidOperationException("The shadow shader did not compile (see the Raylib log above)");
        _shadowShader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_shadowShader, "instanceTransform");
        _shadowMaterial = LoadMaterialDefault();
        _shadowMaterial.Shader = _shadowShader;
        _shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _blob;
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

    /// <summary>Draws the sky and the 3D scene; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world, int width, int height, IReadOnlyList<IDrawLayer>? layers = null)
    {
        var registry = world.Module<RenderRegistry>();
        var camera = registry.MainCamera;
        var light = registry.Light;
        var background = camera?.backgroundColor ?? new EngineColor(0.53f, 0.75f, 0.95f, 1f);
        var horizon = light.Horizon(background);
        var zenith = new EngineColor(background.R * 0.75f, background.G * 0.8f, background.B * 0.95f, 1f);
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
        _batches.Collect(registry, new ViewVolume(eye, forward, up, right, camera, aspect, far), pixelsPerUnit, camera.orthographic);
        Profile?.Mark(ProfilePart.Collect);
        Profile?.View(rlCamera, Math.Max(0.01, camera.nearClipPlane), Math.Max(camera.nearClipPlane + 1.0, far + 50.0), ToRaylib(zenith), ToRaylib(horizon), (int)MathF.Ceiling(horizonY));

        Rlgl.SetClipPlanes(Math.Max(0.01, camera.nearClipPlane), Math.Max(camera.nearClipPlane + 1.0, far + 50.0));
        BeginMode3D(rlCamera);
        SetLighting(light, eye, horizon);
        if (!_batchesDrawn) WarmBatchShader(transparent: false);
        DrawBatches(transparent: false);
        _groundText.Draw(_batches.GroundTexts, light, eye, horizon);
        if (_groundText.Quads > 0) Profile?.Drawn(ProfilePart.Opaque, 1, _batches.GroundTexts.Length, 2L * _groundText.Quads);
        Profile?.Mark(ProfilePart.Opaque);
        DrawShadows(eye, light);
        Profile?.Mark(ProfilePart.Shadow);
        if (!_batchesDrawn) WarmBatchShader(transparent: true);
        DrawBatches(transparent: true);
        Profile?.Mark(ProfilePart.Transparent);
        if (layers != null)
            for (int i = 0; i < layers.Count; i++) layers[i].DrawWorld(world, this);
        EndMode3D();
        Profile?.Mark(ProfilePart.WorldLayers);
    }

    private static float HorizonScreenY(Engine.Camera camera, Vector3 forward, int height)
    {
        if (camera.orthographic) return height * 0.5f;
        float pitchDown = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        float halfFov = camera.fieldOfView * 0.5f * Euler.Deg2Rad;
        float y = height * 0.5f * (1f - MathF.Tan(pitchDown) / MathF.Tan(halfFov));
        return Math.Clamp(y, 0f, height);
    }

    private void SetLighting(in LightSettings light, Vector3 eye, EngineColor fog)
    {
        SetShaderValue(_shader, _locLightDir, RaylibSpace.Direction(light.Direction), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locLightColor, new Vector3(light.Color.R, light.Color.G, light.Color.B), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locAmbient, new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locViewPos, RaylibSpace.Point(eye), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locFogColor, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locFogRange, new Vector2(light.FogStart, light.FogEnd), ShaderUniformDataType.Vec2);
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
            DrawMeshInstanced(_meshes[b.Mesh], _material, b.Matrices, b.Count);
            Profile?.Drawn(transparent ? ProfilePart.Transparent : ProfilePart.Opaque, b.Mesh, b.Matrices, b.Count, _meshes[b.Mesh].TriangleCount);
            DrawnInstances += b.Count;
            DrawCalls++;
            _batchesDrawn = true;
        }
        if (transparent) Rlgl.EnableDepthMask();
    }

    private void DrawShadows(Vector3 eye, in LightSettings light)
    {
        int count = 0;
        var shadows = _batches.Shadows;
        for (int i = 0; i < shadows.Length; i++)
        {
            ref readonly var shadow = ref shadows[i];
            var m = shadow.World;
            float bottom = shadow.Bottom;
            float ground = shadow.Ground;
            float height = MathF.Max(0f, bottom - ground);
            var spot = new Vector3(m.M41, ground + ShadowLift, m.M43);
            float distance = Vector3.Distance(spot, eye);
            float fog = Math.Clamp((distance - light.FogStart) / (light.FogEnd - light.FogStart), 0f, 1f);
            // Higher casters throw a larger, fainter blob: the gap and the fading tell the height.
            float alpha = ShadowAlpha * (1f - fog) * Math.Clamp(1f - height / 40f, 0.25f, 1f);
            if (alpha <= 0.01f) continue;
            float grow = 1.35f + height * 0.02f;

            // Footprint: the caster's X and Z axes flattened onto the ground.
            var footprint = new Matrix4x4(
                m.M11 * grow, 0, m.M13 * grow, 0,
                0, 1, 0, 0,
                m.M31 * grow, 0, m.M33 * grow, 0,
                spot.X, spot.Y, spot.Z, 1);
            if (MathF.Abs(footprint.GetDeterminant()) < 1e-6f) continue;
            var model = RaylibSpace.Model(footprint);
            model.M41 = alpha; // the shadow shader reads each blob's strength from this otherwise unused element
            if (count == _shadowMatrices.Length) Array.Resize(ref _shadowMatrices, count * 2);
            _shadowMatrices[count++] = model;
        }
        if (count == 0)
        {
            // One blob of no strength keeps the shadow shader in use from the first frame on, so the frame that
            // brings the first caster (the tap that starts a run) does not wait for the driver to prepare it.
            _shadowMatrices[0] = new Matrix4x4 { M11 = 1, M22 = 1, M33 = 1, M44 = 1, M41 = 0f };
            count = 1;
        }
        Rlgl.DisableDepthMask();
        DrawMeshInstanced(_shadowQuad, _shadowMaterial, _shadowMatrices, count);
        Profile?.Drawn(ProfilePart.Shadow, -1, _shadowMatrices, count, _shadowQuad.TriangleCount);
        DrawCalls++;
        Rlgl.EnableDepthMask();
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
        UnloadTexture(_blob);
        UnloadShader(_shader);
        UnloadShader(_shadowShader);
        _groundText.Unload();
    }
}
