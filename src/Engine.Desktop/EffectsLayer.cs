using System.Numerics;
using Glidepath.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Glidepath.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Glidepath.Desktop;

/// <summary>
/// Particles as soft camera-facing dots (or, for a system of chunks, small tumbling blocks shaded face by face), trails
/// and lines as camera-facing ribbons whose width and colour run from start to end. Drawn after the opaque scene,
/// blended (the glowing systems added, after the rest), without writing depth.
/// </summary>
public sealed class EffectsLayer : IDrawLayer
{
    private readonly List<ParticleSystem> _particles = new(32);
    private readonly List<TrailRenderer> _trails = new(8);
    private readonly List<LineRenderer> _lines = new(8);
    private Texture2D _dot;

    public void Load()
    {
        // White with only the alpha fading, so the tint passed to DrawBillboard alone sets a
        // particle's colour.
        var image = GenImageGradientRadial(32, 32, 0.35f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _dot = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    public void Unload() => UnloadTexture(_dot);

    public void DrawScreen(World world, int width, int height) { }

    public void DrawWorld(World world, SceneRenderer scene)
    {
        Gather(world);
        if (_particles.Count > 0 || _trails.Count > 0 || _lines.Count > 0) Draw(scene);
        Forget();
    }

    private void Draw(SceneRenderer scene)
    {
        var camera = scene.Camera;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        for (int i = 0; i < _trails.Count; i++) DrawTrail(_trails[i], camera.Position);
        for (int i = 0; i < _lines.Count; i++) DrawLine(_lines[i], camera.Position);
        for (int i = 0; i < _particles.Count; i++)
        {
            if (_particles[i].glow) continue;
            DrawParticles(_particles[i], camera);
        }
        // The glowing ones last, added over the rest: a flame shows through its own smoke.
        Rlgl.DrawRenderBatchActive();
        scene.BlendEffects(additive: true);
        for (int i = 0; i < _particles.Count; i++)
            if (_particles[i].glow) DrawParticles(_particles[i], camera);
        Rlgl.DrawRenderBatchActive();
        scene.BlendEffects(additive: false);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // The effects registered with the world that have something to show; nothing is allocated once the lists have grown.
    private void Gather(World world)
    {
        var effects = world.FindModule<EffectsRegistry>();
        if (effects == null) return;
        foreach (var p in effects.ParticleSystems)
            if (p.ParticleCount > 0) _particles.Add(p);
        foreach (var t in effects.Trails)
            if (t.PositionCount > 1) _trails.Add(t);
        foreach (var l in effects.Lines)
            if (l.PositionCount > 1) _lines.Add(l);
    }

    // The lists last only for the frame: kept, they would hold effects of a scene that has gone.
    private void Forget()
    {
        _particles.Clear();
        _trails.Clear();
        _lines.Clear();
    }

    private void DrawParticles(ParticleSystem system, Camera3D camera)
    {
        var particles = system.Particles;
        if (system.chunks)
        {
            DrawChunks(system, particles);
            return;
        }
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            if (p.Size <= 0f || p.Color.A <= 0f) continue;
            var at = RaylibSpace.Point(system.WorldPosition(p));
            DrawBillboard(camera, _dot, at, p.Size, SceneRenderer.ToRaylib(p.Color));
        }
    }

    // Without depth writes a block keeps its own faces in order by culling those turned away.
    private static void DrawChunks(ParticleSystem system, ReadOnlySpan<Particle> particles)
    {
        Rlgl.EnableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            if (p.Size <= 0f || p.Color.A <= 0f) continue;
            float spin = p.Spin * 20f;
            var axis = Vector3.Normalize(new Vector3(MathF.Sin(spin), 1f - 2f * p.Spin, MathF.Cos(spin)));
            var turn = Matrix4x4.CreateFromAxisAngle(axis, p.Age * (4f + 6f * p.Spin) + spin);
            float h = p.Size * 0.5f;
            // A flat piece, as a panel or a strut breaks off: wide, thin, of a length set by its spin.
            var x = new Vector3(turn.M11, turn.M12, turn.M13) * h;
            var y = new Vector3(turn.M21, turn.M22, turn.M23) * (h * 0.35f);
            var z = new Vector3(turn.M31, turn.M32, turn.M33) * (h * (0.6f + 0.8f * p.Spin));
            var c = RaylibSpace.Point(system.WorldPosition(p));
            ChunkFace(c, x, y, z, p.Color);
            ChunkFace(c, -x, z, y, p.Color);
            ChunkFace(c, y, z, x, p.Color);
            ChunkFace(c, -y, x, z, p.Color);
            ChunkFace(c, z, x, y, p.Color);
            ChunkFace(c, -z, y, x, p.Color);
        }
        Rlgl.End();
        Rlgl.DisableBackfaceCulling();
    }

    private static readonly Vector3 ChunkLight = Vector3.Normalize(new Vector3(0.4f, 1f, 0.3f));

    // The face out along n, spanned by a and b (a x b along n, so it winds the way that faces out).
    private static void ChunkFace(Vector3 c, Vector3 n, Vector3 a, Vector3 b, EngineColor color)
    {
        var centre = c + n;
        float shade = 0.55f + 0.45f * MathF.Max(0f, Vector3.Dot(Vector3.Normalize(n), ChunkLight));
        var lit = new EngineColor(color.R * shade, color.G * shade, color.B * shade, color.A);
        Vertex(centre - a - b, lit);
        Vertex(centre + a - b, lit);
        Vertex(centre + a + b, lit);
        Vertex(centre - a + b, lit);
    }

    private static void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        int n = trail.PositionCount;
        // The floor keeps a trail time of zero from dividing by zero below.
        float life = MathF.Max(trail.time, 1e-4f);
        // Index 0 is the oldest point: the trail's end; the newest is its start, at the object.
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < n - 1; i++)
        {
            // Fades by age, not by index, so unevenly spaced points still fade evenly in time.
            // With a time of 2, ages 1.5 and 0.5 give 0.75 and 0.25; widths from 0.4 to 0 then
            // become 0.1 and 0.3.
            float t0 = Math.Clamp(trail.GetAge(i) / life, 0f, 1f);
            float t1 = Math.Clamp(trail.GetAge(i + 1) / life, 0f, 1f);
            Segment(RaylibSpace.Point(trail.GetPosition(i)), RaylibSpace.Point(trail.GetPosition(i + 1)), eye,
                Lerp(trail.startWidth, trail.endWidth, t0), Lerp(trail.startWidth, trail.endWidth, t1),
                EngineColor.Lerp(trail.startColor, trail.endColor, t0), EngineColor.Lerp(trail.startColor, trail.endColor, t1));
        }
        Rlgl.End();
    }

    private static void DrawLine(LineRenderer line, Vector3 eye)
    {
        int n = line.PositionCount;
        // A loop has one more segment, from the last point back to point 0. With 4 points, i = 3
        // gives j = 0 and t1 = 1.
        int segments = line.loop ? n : n - 1;
        // A float, so that i / last below is not an integer division.
        float last = MathF.Max(1, segments);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            float t0 = i / last, t1 = (i + 1) / last;
            Segment(RaylibSpace.Point(line.GetWorldPosition(i)), RaylibSpace.Point(line.GetWorldPosition(j)), eye,
                Lerp(line.startWidth, line.endWidth, t0), Lerp(line.startWidth, line.endWidth, t1),
                EngineColor.Lerp(line.startColor, line.endColor, t0), EngineColor.Lerp(line.startColor, line.endColor, t1));
        }
        Rlgl.End();
    }

    // A quad from a to b, turned to face the eye, a's half with wa and ca, b's with wb and cb.
    private static void Segment(Vector3 a, Vector3 b, Vector3 eye, float wa, float wb, EngineColor ca, EngineColor cb)
    {
        var along = b - a;
        // Coincident points give no direction to build a quad along.
        if (along.LengthSquared() < 1e-10f) return;
        var side = Vector3.Cross(along, eye - (a + b) * 0.5f);
        // The cross product vanishes when the eye looks straight along the segment, and
        // normalizing it would give NaN.
        if (side.LengthSquared() < 1e-10f) return;
        // Half a unit, because the width is laid out to both sides: a width of 0.4 reaches 0.2
        // each way.
        side = Vector3.Normalize(side) * 0.5f;
        var sa = side * wa;
        var sb = side * wb;
        // The corners run around the quad's edge; swapping the last two would cross it over
        // itself.
        Vertex(a - sa, ca);
        Vertex(a + sa, ca);
        Vertex(b + sb, cb);
        Vertex(b - sb, cb);
    }

    private static void Vertex(Vector3 p, EngineColor c)
    {
        var rl = SceneRenderer.ToRaylib(c);
        // The colour applies to vertices that follow, so it must be set before the position.
        Rlgl.Color4ub(rl.R, rl.G, rl.B, rl.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
