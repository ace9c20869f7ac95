using System.Numerics;

namespace Glidepath.Desktop;

/// <summary>
/// The engine's world is left-handed (Z forward); Raylib's is right-handed. Mirroring Z maps one onto the
/// other, and Raylib's matrices are the transpose of System.Numerics'.
/// </summary>
public static class RaylibSpace
{
    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    public static Vector3 Direction(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>
    /// A Raylib model matrix for an engine local-to-world matrix: mirror on both sides (which keeps the
    /// determinant, so triangle winding and back-face culling survive), then transpose.
    /// </summary>
    public static Matrix4x4 Model(in Matrix4x4 m) => new(
        m.M11, m.M21, -m.M31, m.M41,
        m.M12, m.M22, -m.M32, m.M42,
        -m.M13, -m.M23, m.M33, -m.M43,
        m.M14, m.M24, -m.M34, m.M44);
}
