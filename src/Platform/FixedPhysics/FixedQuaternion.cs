namespace Platform.FixedPhysics;

/// <summary>A quaternion (X, Y, Z, W) of Q32.32 components; the engine keeps orientations of unit length.</summary>
public struct FixedQuaternion : IEquatable<FixedQuaternion>
{
    public Fixed64 X;
    public Fixed64 Y;
    public Fixed64 Z;
    public Fixed64 W;

    public FixedQuaternion(Fixed64 x, Fixed64 y, Fixed64 z, Fixed64 w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    public static FixedQuaternion Identity => new(Fixed64.Zero, Fixed64.Zero, Fixed64.Zero, Fixed64.One);

    public readonly bool IsIdentity => X.IsZero && Y.IsZero && Z.IsZero && W == Fixed64.One;

    /// <summary>The Hamilton product a·b: rotating by b, then by a.</summary>
    public static FixedQuaternion operator *(FixedQuaternion a, FixedQuaternion b) => new(
        a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
        a.W * b.Y - a.X * b.Z + a.Y * b.W + a.Z * b.X,
        a.W * b.Z + a.X * b.Y - a.Y * b.X + a.Z * b.W,
        a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);

    public static bool operator ==(FixedQuaternion a, FixedQuaternion b) => a.Equals(b);

    public static bool operator !=(FixedQuaternion a, FixedQuaternion b) => !a.Equals(b);

    public static FixedQuaternion Conjugate(in FixedQuaternion q) => new(-q.X, -q.Y, -q.Z, q.W);

    public readonly Fixed64 LengthSquared() => X * X + Y * Y + Z * Z + W * W;

    /// <summary>The quaternion divided by its length; a zero quaternion becomes the identity.</summary>
    public static FixedQuaternion Normalize(in FixedQuaternion q)
    {
        var length = Fixed64.Sqrt(q.LengthSquared());
        if (length.IsZero)
        {
            return Identity;
        }
        return new(q.X / length, q.Y / length, q.Z / length, q.W / length);
    }

    /// <summary>The vector rotated by the quaternion: v + 2w(u×v) + 2u×(u×v), u the vector part.</summary>
    public static FixedVector3 Rotate(in FixedVector3 v, in FixedQuaternion q)
    {
        var u = new FixedVector3(q.X, q.Y, q.Z);
        var t = FixedVector3.Cross(u, v);
        t = new FixedVector3(t.X << 1, t.Y << 1, t.Z << 1);
        return v + t * q.W + FixedVector3.Cross(u, t);
    }

    public readonly bool Equals(FixedQuaternion other) => X == other.X && Y == other.Y && Z == other.Z && W == other.W;

    public override readonly bool Equals(object? obj) => obj is FixedQuaternion other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);

    public override readonly string ToString() => $"({X}, {Y}, {Z}, {W})";
}
