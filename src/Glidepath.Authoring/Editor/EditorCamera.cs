using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Authoring.Editor;

/// <summary>
/// The editor's view: it orbits a point it looks at, from a heading (yaw), a height angle (pitch) and a distance, or
/// looks straight down on it with a flat projection. It places a camera of the editor's world, and turns screen
/// pixels into rays and world points into pixels the way the window draws them.
/// </summary>
public sealed class EditorCamera
{
    public const float FieldOfView = 50f;
    private const float MinPitch = -5f, MaxPitch = 89f;
    private const float MinDistance = 2f, MaxDistance = 3000f;

    public Vector3 Target { get; set; } = new(0, 0, 200);

    /// <summary>Degrees about the vertical, 0 looking along +Z (forward along the level).</summary>
    public float Yaw { get; set; }

    /// <summary>Degrees below the horizon the view looks down.</summary>
    public float Pitch { get; set; } = 35f;

    public float Distance { get; set; } = 220f;

    /// <summary>Straight down with no perspective: forward along the level is up on screen.</summary>
    public bool TopView { get; set; }

    public Quaternion Rotation => TopView
        ? Euler.ToQuaternion(new Vector3(90f, 0f, 0f))
        : Euler.ToQuaternion(new Vector3(Pitch, Yaw, 0f));

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Eye => Target - Forward * (TopView ? MathF.Max(Distance, 50f) + 400f : Distance);

    /// <summary>Half the height of what the flat top view shows, in world units.</summary>
    public float OrthographicSize => Distance * 0.5f;

    public void Orbit(float yawDegrees, float pitchDegrees)
    {
        Yaw = (Yaw + yawDegrees) % 360f;
        Pitch = Math.Clamp(Pitch + pitchDegrees, MinPitch, MaxPitch);
        TopView = false;
    }

    /// <summary>Moves the view by a pointer drag of <paramref name="pixels"/> so the ground under the pointer follows it.</summary>
    public void Pan(Vector2 pixels, int height)
    {
        float unitsPerPixel = TopView
            ? 2f * OrthographicSize / Math.Max(1, height)
            : 2f * Distance * MathF.Tan(FieldOfView * 0.5f * Euler.Deg2Rad) / Math.Max(1, height);
        Target += (-Right * pixels.X + Up * pixels.Y) * unitsPerPixel;
    }

    /// <summary>Wheel notches toward the target (positive) or away.</summary>
    public void Zoom(float notches) => Distance = Math.Clamp(Distance * MathF.Pow(0.85f, notches), MinDistance, MaxDistance);

    /// <summary>Looks at a box so it fills most of the view.</summary>
    public void Frame(Bounds box)
    {
        Target = box.Center;
        float radius = MathF.Max(2f, box.Size.Length() * 0.5f);
        Distance = Math.Clamp(radius / MathF.Tan(FieldOfView * 0.5f * Euler.Deg2Rad) * 1.15f, MinDistance, MaxDistance);
    }

    /// <summary>Places the camera component's object and lens.</summary>
    public void Apply(Camera camera)
    {
        camera.Transform.SetPositionAndRotation(Eye, Rotation);
        camera.orthographic = TopView;
        camera.orthographicSize = OrthographicSize;
        camera.fieldOfView = FieldOfView;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 5000f;
    }

    /// <summary>The ray from the eye through a pixel of a view <paramref name="width"/> by <paramref name="height"/>.</summary>
    public Ray RayAt(Vector2 pixel, int width, int height)
    {
        float aspect = height > 0 ? (float)width / height : 1f;
        float x = 2f * pixel.X / Math.Max(1, width) - 1f;
        float y = 1f - 2f * pixel.Y / Math.Max(1, height);
        if (TopView)
        {
            var origin = Eye + Right * (x * OrthographicSize * aspect) + Up * (y * OrthographicSize);
            return new Ray(origin, Forward);
        }
        float tan = MathF.Tan(FieldOfView * 0.5f * Euler.Deg2Rad);
        var direction = Vector3.Normalize(Forward + Right * (x * tan * aspect) + Up * (y * tan));
        return new Ray(Eye, direction);
    }

    /// <summary>Where a world point shows on screen; false when it lies behind the eye.</summary>
    public bool ToScreen(Vector3 world, int width, int height, out Vector2 pixel)
    {
        float aspect = height > 0 ? (float)width / height : 1f;
        var d = world - Eye;
        float depth = Vector3.Dot(d, Forward);
        float sx, sy;
        if (TopView)
        {
            sx = Vector3.Dot(d, Right) / (OrthographicSize * aspect);
            sy = Vector3.Dot(d, Up) / OrthographicSize;
        }
        else
        {
            if (depth <= 0.01f)
            {
                pixel = default;
                return false;
            }
            float tan = MathF.Tan(FieldOfView * 0.5f * Euler.Deg2Rad);
            sx = Vector3.Dot(d, Right) / (depth * tan * aspect);
            sy = Vector3.Dot(d, Up) / (depth * tan);
        }
        pixel = new Vector2((sx + 1f) * 0.5f * width, (1f - sy) * 0.5f * height);
        return depth > 0.01f;
    }

    /// <summary>World units one pixel spans at <paramref name="world"/>, for handles that keep their size on screen.</summary>
    public float UnitsPerPixel(Vector3 world, int height)
    {
        if (TopView) return 2f * OrthographicSize / Math.Max(1, height);
        float depth = MathF.Max(0.5f, Vector3.Dot(world - Eye, Forward));
        return 2f * depth * MathF.Tan(FieldOfView * 0.5f * Euler.Deg2Rad) / Math.Max(1, height);
    }
}

/// <summary>A half line from <see cref="Origin"/> along the unit <see cref="Direction"/>.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 At(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray meets the horizontal plane at <paramref name="height"/>; false when it runs along it or away.</summary>
    public bool HitsPlane(float height, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(Direction.Y) < 1e-6f) return false;
        float t = (height - Origin.Y) / Direction.Y;
        if (t < 0) return false;
        point = At(t);
        return true;
    }
}
