using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// Euler angles in degrees for the left-handed world (X right, Y up, Z forward):
/// +X lowers the nose, +Y turns right, +Z lifts the right wing; applied Z, then X, then Y.
/// Angles read back lie in [0, 360).
/// </summary>
public static class Euler
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vector3 degrees) => ToQuaternion(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion ToQuaternion(float x, float y, float z)
    {
        // Half angles in double so that large inputs (720 and such) keep their precision.
        double hx = x * (Math.PI / 360.0), hy = y * (Math.PI / 360.0), hz = z * (Math.PI / 360.0);
        double sx = Math.Sin(hx), cx = Math.Cos(hx);
        double sy = Math.Sin(hy), cy = Math.Cos(hy);
        double sz = Math.Sin(hz), cz = Math.Cos(hz);
        // q = qY * qX * qZ
        double qw = cy * cx * cz + sy * sx * sz;
        double qx = cy * sx * cz + sy * cx * sz;
        double qy = sy * cx * cz - cy * sx * sz;
        double qz = cy * cx * sz - sy * sx * cz;
        return new Quaternion((float)qx, (float)qy, (float)qz, (float)qw);
    }

    public static Vector3 FromQuaternion(Quaternion q)
    {
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        double n = x * x + y * y + z * z + w * w;
        if (n > 0 && Math.Abs(n - 1) > 1e-12)
        {
            double inv = 1 / Math.Sqrt(n);
            x *= inv; y *= inv; z *= inv; w *= inv;
        }
        // Rotated basis vectors (only the components that the decomposition needs).
        double fx = 2 * (x * z + w * y), fy = 2 * (y * z - w * x), fz = 1 - 2 * (x * x + y * y);
        double ry = 2 * (x * y + w * z);
        double uy = 1 - 2 * (x * x + z * z);
        double horizontal = Math.Sqrt(fx * fx + fz * fz);
        double pitch = Math.Atan2(-fy, horizontal);
        double yaw, roll;
        if (horizontal < 1e-6)
        {
            // Nose straight up or down: heading and roll are one degree of freedom; keep it in the heading.
            double rx = 1 - 2 * (y * y + z * z), rz = 2 * (x * z - w * y);
            yaw = Math.Atan2(-rz, rx);
            roll = 0;
        }
        else
        {
            yaw = Math.Atan2(fx, fz);
            roll = Math.Atan2(ry, uy);
        }
        return new Vector3(Wrap360(pitch * (180.0 / Math.PI)), Wrap360(yaw * (180.0 / Math.PI)), Wrap360(roll * (180.0 / Math.PI)));
    }

    /// <summary>An angle in [0, 360).</summary>
    public static float Wrap360(double degrees)
    {
        double a = degrees % 360.0;
        if (a < 0) a += 360.0;
        float f = (float)a;
        return f >= 360f ? 0f : f + 0f; // + 0f turns -0 into 0
    }

    /// <summary>An angle in (-180, 180]: subtracts 360 above 180.</summary>
    public static float Signed(float degrees)
    {
        float a = Wrap360(degrees);
        return a > 180f ? a - 360f : a;
    }

    /// <summary>The shortest turn from one angle to another, in (-180, 180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        float d = Wrap360(to - from);
        return d > 180f ? d - 360f : d;
    }
}
