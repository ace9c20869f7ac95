using System.Numerics;
using Glidepath.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Glidepath.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Glidepath.Desktop;

/// <summary>
/// Draws the world's mesh renderers through the main camera: a sky gradient, lit and fogged primitives batched
/// by shape and colour (one instanced draw per batch), and blob shadows under the casters. Anything outside the
/// view or beyond the fog end is skipped, because the software rasteriser is bound by triangles.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int MeshCount = 6; // in the order of PrimitiveShape
    private const int PlaneMesh = 4, CapsuleMesh = 5;
    private const float ShadowLift = 0.03f;
    private const float ShadowAlpha = 0.42f;

    private readonly Mesh[] _meshes = new Mesh[MeshCount];
    private readonly Matrix4x4[] _unit = new Matrix4x4[MeshCount]; // fits each generated mesh to the unit box
    private static readonly float[] BoundRadius = { 0.87f, 0.5f, 0.71f, 0.71f, 0.71f, 1.12f };

    private readonly Dictionary<(int Mesh, EngineColor Color), Batch> _batchByKey = new();
    private readonly List<Batch> _batches = new();
    private readonly List<Receiver> _receivers = new(64);
    private readonly List<Caster> _casters = new(64);

    private Shader _shader;
    private Material _material;
    private Material _shadowMaterial;
    private Texture2D _blob;
    // Its own quad: instanced draws leave per-instance attributes switched on in a mesh's vertex array,
    // which would feed the plain shader garbage if the shadows shared the ground's mesh.
    private Mesh _shadowQuad;
    private int _locTint, _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locFogColor, _locFogRange;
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

    private sealed class Batch
    {
        public int Mesh;
        public Vector4 Color;
        public bool Transparent;
        public Matrix4x4[] Matrices = new Matrix4x4[64];
        public int Count;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Matrices.Length) Array.Resize(ref Matrices, Matrices.Length * 2);
            Matrices[Count++] = m;
        }
    }

    private struct Receiver
    {
        public float MinX, MaxX, MinZ, MaxZ, Top;
    }

    private struct Caster
    {
        public Matrix4x4 World;
        public float Bottom;
    }

    /// <summary>Creates the meshes, the shader and the shadow texture; needs the window's GL context.</summary>
    public void Load()
    {
        if (_loaded) return;
        _meshes[0] = GenMeshCube(1f, 1f, 1f);
        _meshes[1] = GenMeshSphere(0.5f, 6, 8);
        _meshes[2] = GenMeshCylinder(0.5f, 1f, 8);
        _meshes[3] = GenMeshCone(0.5f, 1f, 8);
        _meshes[4] = GenMeshPlane(1f, 1f, 1, 1);
        _meshes[5] = CapsuleMeshBuilder.Build(slices: 8, capRows: 3);
        for (int i = 0; i < CapsuleMesh; i++) _unit[i] = FitToUnitBox(_meshes[i], flat: i == PlaneMesh);
        _unit[CapsuleMesh] = Matrix4x4.Identity;

        _shader = LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!IsShaderValid(_shader)) throw new InvalidOperationException("The scene shader did not compile (see the Raylib log above)");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_shader, "instanceTransform");
        _locTint = GetShaderLocation(_shader, "tint");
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
        _shadowMaterial = LoadMaterialDefault();
        _shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _blob;
        _loaded = true;
    }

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
        var horizon = EngineColor.Lerp(background, EngineColor.White, 0.35f);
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

        var rlCamera = new Camera3D
        {
            Position = RaylibSpace.Point(eye),
            Target = RaylibSpace.Point(eye + forward),
            Up = RaylibSpace.Direction(up),
            FovY = camera.orthographic ? camera.orthographicSize * 2f : camera.fieldOfView,
            Projection = camera.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Camera = rlCamera;

        float far = MathF.Min(camera.farClipPlane, light.FogEnd + 1f);
        var cull = new ViewCull(eye, forward, up, right, camera, aspect, far);
        Collect(registry, cull);

        Rlgl.SetClipPlanes(Math.Max(0.01, camera.nearClipPlane), Math.Max(camera.nearClipPlane + 1.0, far + 50.0));
        BeginMode3D(rlCamera);
        SetLighting(light, eye, horizon);
        DrawBatches(transparent: false);
        DrawShadows(eye, light);
        DrawBatches(transparent: true);
        if (layers != null)
            for (int i = 0; i < layers.Count; i++) layers[i].DrawWorld(world, this);
        EndMode3D();
    }

    private static float HorizonScreenY(Engine.Camera camera, Vector3 forward, int height)
    {
        if (camera.orthographic) return height * 0.5f;
        float pitchDown = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        float halfFov = camera.fieldOfView * 0.5f * Euler.Deg2Rad;
        float y = height * 0.5f * (1f - MathF.Tan(pitchDown) / MathF.Tan(halfFov));
        return Math.Clamp(y, 0f, height);
    }

    private void Collect(RenderRegistry registry, in ViewCull cull)
    {
        for (int i = 0; i < _batches.Count; i++) _batches[i].Count = 0;
        _receivers.Clear();
        _casters.Clear();

        foreach (var r in registry.Renderers)
        {
            var world = r.Transform.LocalToWorldMatrix;
            int shape = (int)r.shape;
            float scale = MathF.Max(RowLength(world, 1), MathF.Max(RowLength(world, 2), RowLength(world, 3)));
            float radius = BoundRadius[shape] * scale;
            var centre = new Vector3(world.M41, world.M42, world.M43);

            if (r.castShadow) AddCaster(world, centre, r.shape);
            else if (r.shape is PrimitiveShape.Plane or PrimitiveShape.Cube) AddReceiver(world, centre, r.shape == PrimitiveShape.Plane);

            if (!cull.Sees(centre, radius)) continue;

            Add(shape, r.color, _unit[shape] * world);
        }
    }

    private static float RowLength(in Matrix4x4 m, int row) => row switch
    {
        1 => MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13),
        2 => MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23),
        _ => MathF.Sqrt(m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33),
    };

    private void Add(int mesh, EngineColor color, in Matrix4x4 engineWorld)
    {
        if (!_batchByKey.TryGetValue((mesh, color), out var batch))
        {
            batch = new Batch
            {
                Mesh = mesh,
                Color = new Vector4(color.R, color.G, color.B, color.A),
                Transparent = color.A < 0.999f,
            };
            _batchByKey.Add((mesh, color), batch);
            _batches.Add(batch);
        }
        batch.Add(RaylibSpace.Model(engineWorld));
    }

    // The receiver's world box seen from above: its top is where shadows land.
    private void AddReceiver(in Matrix4x4 m, Vector3 centre, bool flat)
    {
        // Half extents of the rotated unit box along the world axes.
        float thickness = flat ? 0f : 1f; // a plane has none along its own Y
        float ex = 0.5f * (MathF.Abs(m.M11) + thickness * MathF.Abs(m.M21) + MathF.Abs(m.M31));
        float ey = 0.5f * (MathF.Abs(m.M12) + thickness * MathF.Abs(m.M22) + MathF.Abs(m.M32));
        float ez = 0.5f * (MathF.Abs(m.M13) + thickness * MathF.Abs(m.M23) + MathF.Abs(m.M33));
        _receivers.Add(new Receiver
        {
            MinX = centre.X - ex, MaxX = centre.X + ex,
            MinZ = centre.Z - ez, MaxZ = centre.Z + ez,
            Top = centre.Y + ey,
        });
    }

    private void AddCaster(in Matrix4x4 m, Vector3 centre, PrimitiveShape shape)
    {
        float halfHeight = shape == PrimitiveShape.Capsule ? 1f : 0.5f;
        float ey = halfHeight * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32));
        _casters.Add(new Caster { World = m, Bottom = centre.Y - ey });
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

    private void DrawBatches(bool transparent)
    {
        if (transparent) Rlgl.DisableDepthMask();
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.Count == 0 || b.Transparent != transparent) continue;
            SetShaderValue(_shader, _locTint, b.Color, ShaderUniformDataType.Vec4);
            DrawMeshInstanced(_meshes[b.Mesh], _material, b.Matrices, b.Count);
            DrawnInstances += b.Count;
            DrawCalls++;
        }
        if (transparent) Rlgl.EnableDepthMask();
    }

    private void DrawShadows(Vector3 eye, in LightSettings light)
    {
        if (_casters.Count == 0) return;
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _casters.Count; i++)
        {
            var c = _casters[i];
            float ground = GroundBelow(c.World.M41, c.World.M43, c.Bottom);
            float height = MathF.Max(0f, c.Bottom - ground);
            var spot = new Vector3(c.World.M41, ground + ShadowLift, c.World.M43);
            float distance = Vector3.Distance(spot, eye);
            float fog = Math.Clamp((distance - light.FogStart) / (light.FogEnd - light.FogStart), 0f, 1f);
            // Higher casters throw a larger, fainter blob: the gap and the fading tell the height.
            float alpha = ShadowAlpha * (1f - fog) * Math.Clamp(1f - height / 40f, 0.25f, 1f);
            if (alpha <= 0.01f) continue;
            float grow = 1.35f + height * 0.02f;

            // Footprint: the caster's X and Z axes flattened onto the ground.
            var m = c.World;
            var footprint = new Matrix4x4(
                m.M11 * grow, 0, m.M13 * grow, 0,
                0, 1, 0, 0,
                m.M31 * grow, 0, m.M33 * grow, 0,
                spot.X, spot.Y, spot.Z, 1);
            if (MathF.Abs(footprint.GetDeterminant()) < 1e-6f) continue;
            _shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(0, 0, 0, (int)(alpha * 255f));
            DrawMesh(_shadowQuad, _shadowMaterial, RaylibSpace.Model(footprint));
        }
        Rlgl.EnableDepthMask();
    }

    private float GroundBelow(float x, float z, float bottom)
    {
        float best = float.NegativeInfinity;
        for (int i = 0; i < _receivers.Count; i++)
        {
            var r = _receivers[i];
            if (x < r.MinX || x > r.MaxX || z < r.MinZ || z > r.MaxZ) continue;
            if (r.Top <= bottom + 0.05f && r.Top > best) best = r.Top;
        }
        return float.IsNegativeInfinity(best) ? 0f : best;
    }

    public static RlColor ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        if (!_loaded) return;
        _loaded = false;
        for (int i = 0; i < MeshCount; i++) UnloadMesh(_meshes[i]);
        UnloadMesh(_shadowQuad);
        UnloadTexture(_blob);
        UnloadShader(_shader);
    }

    /// <summary>The camera's view volume as seen by a bounding sphere, in engine space.</summary>
    private readonly struct ViewCull
    {
        private readonly Vector3 _eye, _forward, _up, _right;
        private readonly bool _orthographic;
        private readonly float _far, _sinH, _cosH, _sinV, _cosV, _halfW, _halfH;

        public ViewCull(Vector3 eye, Vector3 forward, Vector3 up, Vector3 right, Engine.Camera camera, float aspect, float far)
        {
            _eye = eye;
            _forward = forward;
            _up = up;
            _right = right;
            _far = far;
            _orthographic = camera.orthographic;
            _halfH = camera.orthographicSize;
            _halfW = camera.orthographicSize * aspect;
            float halfV = camera.fieldOfView * 0.5f * Euler.Deg2Rad;
            float halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
            (_sinV, _cosV) = MathF.SinCos(halfV);
            (_sinH, _cosH) = MathF.SinCos(halfH);
        }

        public bool Sees(Vector3 centre, float radius)
        {
            var v = centre - _eye;
            float z = Vector3.Dot(v, _forward);
            if (z < -radius || z - radius > _far) return false;
            float x = Vector3.Dot(v, _right);
            float y = Vector3.Dot(v, _up);
            if (_orthographic)
                return MathF.Abs(x) - radius <= _halfW && MathF.Abs(y) - radius <= _halfH;
            // Distance outside each side plane of the frustum.
            if (MathF.Abs(x) * _cosH - z * _sinH > radius) return false;
            if (MathF.Abs(y) * _cosV - z * _sinV > radius) return false;
            return true;
        }
    }
}
