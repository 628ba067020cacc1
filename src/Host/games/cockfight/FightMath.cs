using System.Numerics;
using Platform.Tweening;

namespace Game.SaBong;

/// <summary>
/// The vector and angle helpers of the fight's choreography and camera, in the engine's own space
/// (+Y up, +Z forward; a positive angle about +Y turns +Z toward +X). <see cref="AngleAxis"/> and
/// <see cref="SignedAngle"/> share that sign, so turning a vector by the signed angle to another
/// reaches the other's direction.
/// </summary>
internal static class FightMath
{
    const float Deg2Rad = MathF.PI / 180f;
    const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The turn by <paramref name="degrees"/> about the up axis.</summary>
    public static Quaternion AngleAxis(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Deg2Rad);

    /// <summary>+1 for 0 and above, -1 below: the two-valued sign of the approach states.</summary>
    public static float Sign(float v) => v >= 0f ? 1f : -1f;

    /// <summary>-1, 0 or +1.</summary>
    public static float Sign3(float v) => v > 0f ? 1f : v < 0f ? -1f : 0f;

    public static Vector3 Normalize(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    /// <summary>The unsigned angle in degrees between two vectors, 0 when either is too short to have a direction.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }
        float dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>The angle from one vector to another, negative when the turn about <paramref name="axis"/> goes the other way.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>Weighted 3t² − 2t³ between the bounds, t clamped to [0, 1].</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>
    /// Between two position vectors: the direction turns on the sphere, the length goes linearly.
    /// A vector too short to have a direction makes it a straight interpolation.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float la = a.Length();
        float lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f)
        {
            return Vector3.Lerp(a, b, t);
        }
        var ua = a / la;
        var ub = b / lb;
        float dot = Math.Clamp(Vector3.Dot(ua, ub), -1f, 1f);
        var across = ub - ua * dot;
        float acrossLength = across.Length();
        if (acrossLength < 1e-6f)
        {
            if (dot > 0f)
            {
                return ua * (la + (lb - la) * t);
            }
            // Opposite directions: turn through any axis across them.
            across = Vector3.Cross(ua, MathF.Abs(ua.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
            acrossLength = across.Length();
        }
        float theta = MathF.Acos(dot) * t;
        var direction = ua * MathF.Cos(theta) + across / acrossLength * MathF.Sin(theta);
        return direction * (la + (lb - la) * t);
    }

    /// <summary>The rotation that looks along <paramref name="forward"/> with world up; identity for a zero vector.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        return forward.LengthSquared() < 1e-12f ? Quaternion.Identity : RotationTween.LookRotation(forward, Vector3.UnitY);
    }
}
