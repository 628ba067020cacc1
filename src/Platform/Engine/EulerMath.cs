using System.Numerics;

namespace Platform.Engine;

/// <summary>Euler degrees in the engine's order: Z first, then X, then Y.</summary>
public static class EulerMath
{
    const float Deg = 180f / MathF.PI;
    const float Rad = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 degrees)
    {
        // CreateFromYawPitchRoll applies roll (Z), then pitch (X), then yaw (Y).
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * Rad, degrees.X * Rad, degrees.Z * Rad);
    }

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Elements of the column-vector rotation matrix R = Ry * Rx * Rz.
        float m02 = 2 * (x * z + w * y);
        float m22 = 1 - 2 * (x * x + y * y);
        float m10 = 2 * (x * y + w * z);
        float m11 = 1 - 2 * (x * x + z * z);
        float m12 = 2 * (y * z - w * x);
        float m00 = 1 - 2 * (y * y + z * z);
        float m20 = 2 * (x * z - w * y);

        float sx = Math.Clamp(-m12, -1f, 1f);
        float ex = MathF.Asin(sx);
        float ey, ez;
        if (MathF.Abs(sx) < 0.99999f)
        {
            ey = MathF.Atan2(m02, m22);
            ez = MathF.Atan2(m10, m11);
        }
        else
        {
            // Gimbal lock: Z and Y turn about the same axis; put it all on Y.
            ey = MathF.Atan2(-m20, m00);
            ez = 0;
        }
        return new Vector3(Wrap(ex * Deg), Wrap(ey * Deg), Wrap(ez * Deg));
    }

    /// <summary>The shortest rotation taking direction <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d >= 1 - 1e-6f)
        {
            return Quaternion.Identity;
        }
        if (d <= -1 + 1e-6f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, a);
            }
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1 + d));
    }

    static float Wrap(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0)
        {
            r += 360f;
        }
        // Keep values like 359.99997 from round-off reading as 360.
        return r >= 359.9995f ? 0f : r;
    }
}
