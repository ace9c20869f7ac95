using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// What a camera sees, up to a far distance, as a test for bounding spheres, and the stretch of ground under it
/// (X and Z), which is where the scenery grid is searched.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector3 _eye, _forward, _up, _right;
    private readonly bool _orthographic;
    private readonly float _far, _sinH, _cosH, _sinV, _cosV, _halfW, _halfH, _tanH, _tanV;

    public ViewVolume(Vector3 eye, Vector3 forward, Vector3 up, Vector3 right, Camera camera, float aspect, float far)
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
        _tanV = MathF.Tan(halfV);
        _tanH = MathF.Tan(halfH);
    }

    public float Far => _far;
    public Vector3 Eye => _eye;

    /// <summary>Whether any of a sphere may be in view.</summary>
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

    /// <summary>The box in X and Z that holds the whole view volume (its corners at the eye and at the far end).</summary>
    public void GroundArea(out float minX, out float minZ, out float maxX, out float maxZ)
    {
        float w = _orthographic ? _halfW : _far * _tanH;
        float h = _orthographic ? _halfH : _far * _tanV;
        var farCentre = _eye + _forward * _far;
        minX = maxX = _eye.X;
        minZ = maxZ = _eye.Z;
        for (int i = 0; i < 8; i++)
        {
            var basis = i < 4 ? _eye : farCentre;
            float sx = (i & 1) == 0 ? -1f : 1f, sy = (i & 2) == 0 ? -1f : 1f;
            // The near corners of a perspective view meet at the eye; an orthographic box keeps its width there.
            float cw = i < 4 && !_orthographic ? 0f : w, ch = i < 4 && !_orthographic ? 0f : h;
            var p = basis + _right * (sx * cw) + _up * (sy * ch);
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
    }
}
