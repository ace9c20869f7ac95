using System.Numerics;
using Glidepath.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Glidepath.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Glidepath.Desktop;

/// <summary>
/// Draws a scene's weather (see <see cref="SceneWeather"/>) around the camera: low-poly cloud puffs lit like the scene,
/// soft mist banks low over the ground, rain streaks, snowflakes and the lightning's bolt. Nothing is kept from frame to
/// frame: where each cloud, bank, drop and flake is follows from its number, the weather's time and the camera, on a
/// grid that drifts with the wind and wraps round the camera, so a level of any length costs the same.
/// </summary>
internal sealed class WeatherRenderer : IDisposable
{
    public const int MaxDrops = 900, MaxFlakes = 800, MaxPuffs = 512;
    private const int PuffsPerCloud = 4;
    private const int BoltSegments = 14;

    // The box of rain or snow ahead of the camera, and how far its middle lies ahead.
    private static readonly Vector3 RainBox = new(44f, 36f, 52f), SnowBox = new(40f, 30f, 46f);
    private const float BoxAhead = 20f;
    private const float DropFall = 30f, FlakeFall = 2.4f;

    private readonly Matrix4x4[] _puffs = new Matrix4x4[MaxPuffs];
    private readonly Matrix4x4[] _cloudShadows = new Matrix4x4[MaxPuffs / PuffsPerCloud];
    private const float CloudShadowStrength = 0.16f, CloudShadowLift = 0.15f;
    // A cloud's shadow is a wide quad drawn twice over the ground, which the software rasteriser pays for by the
    // pixel: only the few nearest, clear of the thicker haze, are worth it.
    private const int MaxCloudShadows = 6;
    private const float CloudShadowFog = 0.5f;
    private readonly Vector3[] _bolt = new Vector3[BoltSegments + 1];
    private Texture2D _soft;
    private bool _loaded;

    /// <summary>Puffs, drops and flakes drawn in the last frame.</summary>
    public int PuffCount { get; private set; }
    public int DropCount { get; private set; }
    public int FlakeCount { get; private set; }
    public int MistCount { get; private set; }

    public void Load()
    {
        if (_loaded) return;
        var image = GenImageGradientRadial(64, 64, 0.15f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _soft = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(_soft, TextureFilter.Bilinear);
        _loaded = true;
    }

    public void Dispose()
    {
        if (!_loaded) return;
        _loaded = false;
        UnloadTexture(_soft);
    }

    /// <summary>A number in [0, 1) from a few whole numbers, the same on every machine.</summary>
    internal static float Hash(int a, int b, int c)
    {
        uint h = (uint)a * 0x8DA6B343u ^ (uint)b * 0xD8163841u ^ (uint)c * 0xCB1AB31Fu;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h >> 8) * (1f / 16777216f);
    }

    // ---------------------------------------------------------------- clouds

    /// <summary>
    /// The cloud puffs in view as Raylib matrices of the unit sphere, each with its colour in the bottom row, as the
    /// scene's batches carry theirs; returns how many. A cloud nearer than its own size is left out, so the camera never
    /// flies inside one. Each cloud over the ground in view also throws a faint, wide shadow there, cast along
    /// <paramref name="lean"/> (see <see cref="CloudShadows"/>), which shows them drifting overhead.
    /// </summary>
    public int CollectClouds(in WeatherView weather, in ViewVolume view, float reach, in Matrix4x4 unitSphere, Vector2 lean, in LightSettings light)
    {
        PuffCount = 0;
        CloudShadowCount = 0;
        if (weather.CloudCover <= 0f) return 0;
        float size = weather.CloudSize;
        float cell = size * 2.2f;
        var drift = new Vector2(weather.Wind.X, weather.Wind.Z) * weather.Time;
        var eye = view.Eye;
        // The grid drifts with the wind: the camera's place on it, and the cells within reach.
        float qx = eye.X - drift.X, qz = eye.Z - drift.Y;
        int x0 = (int)MathF.Floor((qx - reach) / cell), x1 = (int)MathF.Floor((qx + reach) / cell);
        int z0 = (int)MathF.Floor((qz - reach) / cell), z1 = (int)MathF.Floor((qz + reach) / cell);
        int count = 0;
        for (int ix = x0; ix <= x1; ix++)
        {
            for (int iz = z0; iz <= z1; iz++)
            {
                if (Hash(ix, iz, 1) >= weather.CloudCover) continue;
                var centre = new Vector3(
                    (ix + 0.15f + 0.7f * Hash(ix, iz, 2)) * cell + drift.X,
                    weather.CloudHeight + Hash(ix, iz, 3) * size * 0.3f,
                    (iz + 0.15f + 0.7f * Hash(ix, iz, 4)) * cell + drift.Y);
                AddCloudShadow(centre, size, lean, eye, light, weather.CloudCover, view);
                float distance = Vector3.Distance(centre, eye);
                if (distance > reach || distance < size * 1.2f || !view.Sees(centre, size)) continue;
                for (int p = 0; p < PuffsPerCloud && count < MaxPuffs; p++)
                {
                    float s = 0.55f + 0.45f * Hash(ix, iz, 10 + p);
                    // A long middle puff with smaller ones beside and above it; the lower ones a little darker.
                    var offset = p == 0
                        ? Vector3.Zero
                        : new Vector3((Hash(ix, iz, 20 + p) - 0.5f) * size * 0.9f, Hash(ix, iz, 30 + p) * size * 0.22f, (Hash(ix, iz, 40 + p) - 0.5f) * size * 0.5f);
                    var scale = p == 0
                        ? new Vector3(size, size * 0.32f, size * 0.62f)
                        : new Vector3(size * 0.5f * s, size * 0.36f * s, size * 0.45f * s);
                    float shade = 0.9f + 0.1f * MathF.Min(1f, offset.Y / (size * 0.2f) + 0.3f);
                    var c = weather.CloudColor;
                    var m = unitSphere * Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(centre + offset);
                    var model = RaylibSpace.Model(m);
                    model.M41 = c.R * shade;
                    model.M42 = c.G * shade;
                    model.M43 = c.B * shade;
                    model.M44 = 1f;
                    _puffs[count++] = model;
                }
            }
        }
        PuffCount = count;
        return count;
    }

    public Matrix4x4[] Puffs => _puffs;

    /// <summary>The cloud shadows of the last <see cref="CollectClouds"/>, placed as <see cref="ShadowShader"/> reads them.</summary>
    public ReadOnlySpan<Matrix4x4> CloudShadows => _cloudShadows.AsSpan(0, CloudShadowCount);

    public int CloudShadowCount { get; private set; }

    private void AddCloudShadow(Vector3 centre, float size, Vector2 lean, Vector3 eye, in LightSettings light, float cover, in ViewVolume view)
    {
        if (CloudShadowCount == MaxCloudShadows) return;
        var spot = new Vector3(centre.X + lean.X * centre.Y, CloudShadowLift, centre.Z + lean.Y * centre.Y);
        float radius = size * 0.75f;
        if (!view.Sees(spot, radius)) return;
        float fog = Math.Clamp((Vector3.Distance(spot, eye) - light.FogStart) / (light.FogEnd - light.FogStart), 0f, 1f);
        if (fog > CloudShadowFog) return;
        float alpha = CloudShadowStrength * (0.5f + 0.5f * cover) * (1f - fog);
        if (alpha <= 0.01f) return;
        float penumbra = size * 0.25f;
        var quad = new Matrix4x4(
            2f * (size * 0.55f + penumbra), 0, 0, 0,
            0, 1, 0, 0,
            0, 0, 2f * (size * 0.35f + penumbra), 0,
            spot.X, spot.Y, spot.Z, 1);
        var model = RaylibSpace.Model(quad);
        model.M41 = alpha;
        model.M42 = 1f;
        model.M43 = penumbra;
        _cloudShadows[CloudShadowCount++] = model;
    }

    // ---------------------------------------------------------------- mist

    /// <summary>Soft banks of mist lying low in the distance, turned to face the camera, faded near it and into the fog.</summary>
    public void DrawMist(in WeatherView weather, in ViewVolume view, in LightSettings light, EngineColor fog)
    {
        MistCount = 0;
        if (weather.Mist <= 0f) return;
        const float cell = 60f;
        float reach = MathF.Min(light.FogEnd, 320f);
        var eye = view.Eye;
        var drift = new Vector2(weather.Wind.X, weather.Wind.Z) * (weather.Time * 0.4f);
        float qx = eye.X - drift.X, qz = eye.Z - drift.Y;
        int x0 = (int)MathF.Floor((qx - reach) / cell), x1 = (int)MathF.Floor((qx + reach) / cell);
        int z0 = (int)MathF.Floor((qz - reach) / cell), z1 = (int)MathF.Floor((qz + reach) / cell);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_soft.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int ix = x0; ix <= x1; ix++)
        {
            for (int iz = z0; iz <= z1; iz++)
            {
                if (Hash(ix, iz, 51) >= 0.35f + 0.55f * weather.Mist) continue;
                float width = 45f + 40f * Hash(ix, iz, 52);
                float tall = 5f + 5f * Hash(ix, iz, 53);
                var centre = new Vector3(
                    (ix + Hash(ix, iz, 54)) * cell + drift.X,
                    weather.MistHeight + (Hash(ix, iz, 55) - 0.5f) * 2f,
                    (iz + Hash(ix, iz, 56)) * cell + drift.Y);
                float distance = Vector3.Distance(centre, eye);
                if (distance > reach || !view.Sees(centre, width * 0.5f)) continue;
                float near = Math.Clamp((distance - 25f) / 40f, 0f, 1f);
                float far = 1f - Math.Clamp((distance - light.FogStart) / (light.FogEnd - light.FogStart), 0f, 1f);
                float alpha = weather.Mist * 0.6f * near * (0.35f + 0.65f * far);
                if (alpha <= 0.01f) continue;
                var colour = EngineColor.Lerp(weather.MistColor, fog, 1f - far);
                // Turned about the vertical toward the camera, so a bank keeps its width from every side.
                var toEye = new Vector2(eye.X - centre.X, eye.Z - centre.Z);
                var side = toEye.LengthSquared() > 1e-6f ? Vector2.Normalize(new Vector2(toEye.Y, -toEye.X)) : Vector2.UnitX;
                var half = new Vector3(side.X, 0f, side.Y) * (width * 0.5f);
                var up = new Vector3(0f, tall * 0.5f, 0f);
                Quad(RaylibSpace.Point(centre - half - up), RaylibSpace.Point(centre + half - up),
                    RaylibSpace.Point(centre + half + up), RaylibSpace.Point(centre - half + up), SceneRenderer.ToRaylib(colour.WithAlpha(alpha)));
                MistCount++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RlColor colour)
    {
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    // ---------------------------------------------------------------- rain and snow

    /// <summary>Where drop or flake <paramref name="i"/> is: its own place, moved by its fall, wrapped into the box round the camera.</summary>
    internal static Vector3 InBox(int i, int salt, Vector3 moved, Vector3 boxMin, Vector3 box)
    {
        var p = new Vector3(Hash(i, salt, 1) * box.X, Hash(i, salt, 2) * box.Y, Hash(i, salt, 3) * box.Z) + moved - boxMin;
        return boxMin + new Vector3(Wrap(p.X, box.X), Wrap(p.Y, box.Y), Wrap(p.Z, box.Z));
    }

    private static float Wrap(float v, float size) => v - MathF.Floor(v / size) * size;

    private static Vector3 BoxMin(Vector3 eye, Vector3 forward, Vector3 box)
    {
        var ahead = new Vector3(forward.X, 0f, forward.Z);
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        var middle = eye + ahead * BoxAhead + new Vector3(0f, -box.Y * 0.25f, 0f);
        return middle - box * 0.5f;
    }

    /// <summary>Rain as thin streaks along their fall, brightest at the head.</summary>
    public void DrawRain(in WeatherView weather, Vector3 eye, Vector3 forward, EngineColor tint)
    {
        int count = (int)(weather.Rain * MaxDrops);
        DropCount = count;
        if (count == 0) return;
        var fall = new Vector3(weather.Wind.X, -DropFall, weather.Wind.Z);
        var moved = fall * weather.Time;
        var boxMin = BoxMin(eye, forward, RainBox);
        var streak = fall * 0.045f;
        var rlEye = RaylibSpace.Point(eye);
        var head = SceneRenderer.ToRaylib(tint.WithAlpha(0.5f));
        var tail = SceneRenderer.ToRaylib(tint.WithAlpha(0f));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < count; i++)
        {
            var at = InBox(i, 7, moved, boxMin, RainBox);
            Ribbon(RaylibSpace.Point(at), RaylibSpace.Point(at - streak), rlEye, 0.04f, head, tail);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Snowflakes as soft dots that fall slowly and sway, blown by the wind.</summary>
    public void DrawSnow(in WeatherView weather, Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, EngineColor tint)
    {
        int count = (int)(weather.Snow * MaxFlakes);
        FlakeCount = count;
        if (count == 0) return;
        var fall = new Vector3(weather.Wind.X, -FlakeFall, weather.Wind.Z);
        var moved = fall * weather.Time;
        var boxMin = BoxMin(eye, forward, SnowBox);
        var rlRight = RaylibSpace.Direction(right);
        var rlUp = RaylibSpace.Direction(up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_soft.Id);
        Rlgl.Begin(DrawMode.Quads);
        float t = weather.Time;
        for (int i = 0; i < count; i++)
        {
            float phase = Hash(i, 9, 4) * 6.283f;
            var sway = new Vector3(MathF.Sin(t * 1.3f + phase), 0f, MathF.Cos(t * 1.1f + phase)) * 0.7f;
            var at = InBox(i, 9, moved + sway, boxMin, SnowBox);
            float distance = Vector3.Distance(at, eye);
            // Flakes at the lens would be blots: they fade in from a little way off.
            float alpha = 0.9f * Math.Clamp((distance - 1.5f) / 3f, 0f, 1f);
            if (alpha <= 0.02f) continue;
            float size = 0.12f + 0.12f * Hash(i, 9, 5);
            var c = RaylibSpace.Point(at);
            var r = rlRight * size;
            var u = rlUp * size;
            Quad(c - r - u, c + r - u, c + r + u, c - r + u, SceneRenderer.ToRaylib(tint.WithAlpha(alpha)));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // ---------------------------------------------------------------- lightning

    /// <summary>The bolt of the last strike, from the clouds to the ground, bright while its flash lasts.</summary>
    public void DrawBolt(in WeatherView weather, Vector3 eye, float reach)
    {
        if (weather.Strike == 0 || weather.Flash <= 0.05f) return;
        var ground = weather.BoltAt;
        if (Vector3.Distance(ground, eye) > reach) return;
        float top = MathF.Max(weather.CloudHeight, eye.Y + 30f);
        int strike = weather.Strike;
        for (int k = 0; k <= BoltSegments; k++)
        {
            float f = k / (float)BoltSegments;
            // A jag at every joint but the two ends, wider toward the middle.
            float jag = k == 0 || k == BoltSegments ? 0f : 9f * MathF.Sin(MathF.PI * f) + 3f;
            _bolt[k] = new Vector3(
                ground.X + (Hash(strike, k, 61) - 0.5f) * jag,
                top + (ground.Y - top) * f,
                ground.Z + (Hash(strike, k, 62) - 0.5f) * jag);
        }
        var rlEye = RaylibSpace.Point(eye);
        byte a = (byte)Math.Clamp((int)(255f * MathF.Min(1f, weather.Flash * 1.6f)), 0, 255);
        var core = new RlColor((byte)235, (byte)240, (byte)255, a);
        var glow = new RlColor((byte)150, (byte)170, (byte)255, (byte)(a / 3));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BeginBlendMode(BlendMode.Additive);
        Rlgl.Begin(DrawMode.Quads);
        for (int k = 0; k < BoltSegments; k++)
        {
            var p0 = RaylibSpace.Point(_bolt[k]);
            var p1 = RaylibSpace.Point(_bolt[k + 1]);
            Ribbon(p0, p1, rlEye, 5f, glow, glow);
            Ribbon(p0, p1, rlEye, 1.4f, core, core);
        }
        Rlgl.End();
        EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // A quad from a to b turned to face the eye, a's end in ca and b's in cb.
    private static void Ribbon(Vector3 a, Vector3 b, Vector3 eye, float width, RlColor ca, RlColor cb)
    {
        var side = Vector3.Cross(b - a, eye - a);
        if (side.LengthSquared() < 1e-12f) return;
        side = Vector3.Normalize(side) * (width * 0.5f);
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
        Rlgl.Vertex3f(a.X - side.X, a.Y - side.Y, a.Z - side.Z);
        Rlgl.Vertex3f(a.X + side.X, a.Y + side.Y, a.Z + side.Z);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
        Rlgl.Vertex3f(b.X + side.X, b.Y + side.Y, b.Z + side.Z);
        Rlgl.Vertex3f(b.X - side.X, b.Y - side.Y, b.Z - side.Z);
    }
}
