using System.Numerics;
using Platform.FixedPhysics;
using Platform.Physics;

namespace ConversionHelper;

/// <summary>
/// Conversions between engine values (floats) and physics values (Q32.32). Into the physics every
/// component takes the direct route from its float; out of it every component is rounded back to
/// the nearest float. Matrices copy element (i, j) to element (i, j): no transpose.
/// </summary>
public static class MathConverter
{
    public static Vector2 Convert(FixedVector2 v) => new(v.X.ToFloat(), v.Y.ToFloat());

    public static void Convert(FixedVector2 v, out Vector2 result) => result = Convert(v);

    public static FixedVector2 Convert(Vector2 v) => new(Fixed64.FromFloatDirect(v.X), Fixed64.FromFloatDirect(v.Y));

    public static void Convert(Vector2 v, out FixedVector2 result) => result = Convert(v);

    public static Vector3 Convert(FixedVector3 v) => new(v.X.ToFloat(), v.Y.ToFloat(), v.Z.ToFloat());

    public static void Convert(FixedVector3 v, out Vector3 result) => result = Convert(v);

    public static FixedVector3 Convert(Vector3 v) => new(Fixed64.FromFloatDirect(v.X), Fixed64.FromFloatDirect(v.Y), Fixed64.FromFloatDirect(v.Z));

    public static void Convert(Vector3 v, out FixedVector3 result) => result = Convert(v);

    public static Vector3[] Convert(FixedVector3[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var result = new Vector3[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            result[i] = Convert(values[i]);
        }
        return result;
    }

    public static FixedVector3[] Convert(Vector3[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var result = new FixedVector3[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            result[i] = Convert(values[i]);
        }
        return result;
    }

    public static Matrix4x4 Convert(FixedMatrix4x4 m) => new(
        m.M11.ToFloat(), m.M12.ToFloat(), m.M13.ToFloat(), m.M14.ToFloat(),
        m.M21.ToFloat(), m.M22.ToFloat(), m.M23.ToFloat(), m.M24.ToFloat(),
        m.M31.ToFloat(), m.M32.ToFloat(), m.M33.ToFloat(), m.M34.ToFloat(),
        m.M41.ToFloat(), m.M42.ToFloat(), m.M43.ToFloat(), m.M44.ToFloat());

    public static void Convert(FixedMatrix4x4 m, out Matrix4x4 result) => result = Convert(m);

    public static FixedMatrix4x4 Convert(Matrix4x4 m) => new()
    {
        M11 = Fixed64.FromFloatDirect(m.M11), M12 = Fixed64.FromFloatDirect(m.M12), M13 = Fixed64.FromFloatDirect(m.M13), M14 = Fixed64.FromFloatDirect(m.M14),
        M21 = Fixed64.FromFloatDirect(m.M21), M22 = Fixed64.FromFloatDirect(m.M22), M23 = Fixed64.FromFloatDirect(m.M23), M24 = Fixed64.FromFloatDirect(m.M24),
        M31 = Fixed64.FromFloatDirect(m.M31), M32 = Fixed64.FromFloatDirect(m.M32), M33 = Fixed64.FromFloatDirect(m.M33), M34 = Fixed64.FromFloatDirect(m.M34),
        M41 = Fixed64.FromFloatDirect(m.M41), M42 = Fixed64.FromFloatDirect(m.M42), M43 = Fixed64.FromFloatDirect(m.M43), M44 = Fixed64.FromFloatDirect(m.M44),
    };

    public static void Convert(Matrix4x4 m, out FixedMatrix4x4 result) => result = Convert(m);

    public static Quaternion Convert(FixedQuaternion q) => new(q.X.ToFloat(), q.Y.ToFloat(), q.Z.ToFloat(), q.W.ToFloat());

    public static void Convert(FixedQuaternion q, out Quaternion result) => result = Convert(q);

    public static FixedQuaternion Convert(Quaternion q) => new(Fixed64.FromFloatDirect(q.X), Fixed64.FromFloatDirect(q.Y), Fixed64.FromFloatDirect(q.Z), Fixed64.FromFloatDirect(q.W));

    public static void Convert(Quaternion q, out FixedQuaternion result) => result = Convert(q);

    /// <summary>A new physics material; kinetic friction comes from the collider's dynamic friction.</summary>
    public static FixedMaterial Convert(PhysicMaterial material)
    {
        ArgumentNullException.ThrowIfNull(material);
        return new FixedMaterial(
            Fixed64.FromFloatDirect(material.staticFriction),
            Fixed64.FromFloatDirect(material.dynamicFriction),
            Fixed64.FromFloatDirect(material.bounciness));
    }
}
