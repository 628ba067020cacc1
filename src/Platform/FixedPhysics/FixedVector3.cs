using System.Runtime.CompilerServices;

namespace Platform.FixedPhysics;

/// <summary>
/// A 3-vector of Q32.32 components. Every operation is component by component with the Q32.32
/// product; sums of products (the dot product, the cross product) add their terms in x, y, z order,
/// each product floored on its own.
/// </summary>
public struct FixedVector3 : IEquatable<FixedVector3>
{
    public Fixed64 X;
    public Fixed64 Y;
    public Fixed64 Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public FixedVector3(Fixed64 x, Fixed64 y, Fixed64 z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public static FixedVector3 Zero => default;

    public static FixedVector3 UnitX => new(Fixed64.One, Fixed64.Zero, Fixed64.Zero);

    public static FixedVector3 UnitY => new(Fixed64.Zero, Fixed64.One, Fixed64.Zero);

    public static FixedVector3 UnitZ => new(Fixed64.Zero, Fixed64.Zero, Fixed64.One);

    public readonly bool IsZero => X.RawValue == 0 && Y.RawValue == 0 && Z.RawValue == 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector3 operator +(FixedVector3 a, FixedVector3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector3 operator -(FixedVector3 a, FixedVector3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector3 operator -(FixedVector3 a) => new(-a.X, -a.Y, -a.Z);

    /// <summary>Each component times the number, by the Q32.32 product.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector3 operator *(FixedVector3 a, Fixed64 s) => new(a.X * s, a.Y * s, a.Z * s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector3 operator *(Fixed64 s, FixedVector3 a) => new(a.X * s, a.Y * s, a.Z * s);

    /// <summary>Each component divided by the number, truncated toward zero.</summary>
    public static FixedVector3 operator /(FixedVector3 a, Fixed64 s) => new(a.X / s, a.Y / s, a.Z / s);

    public static bool operator ==(FixedVector3 a, FixedVector3 b) => a.Equals(b);

    public static bool operator !=(FixedVector3 a, FixedVector3 b) => !a.Equals(b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fixed64 Dot(in FixedVector3 a, in FixedVector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixedVector3 Cross(in FixedVector3 a, in FixedVector3 b) => new(
        a.Y * b.Z - a.Z * b.Y,
        a.Z * b.X - a.X * b.Z,
        a.X * b.Y - a.Y * b.X);

    /// <summary>Component-wise product.</summary>
    public static FixedVector3 Scale(in FixedVector3 a, in FixedVector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    public static FixedVector3 Min(in FixedVector3 a, in FixedVector3 b) => new(Fixed64.Min(a.X, b.X), Fixed64.Min(a.Y, b.Y), Fixed64.Min(a.Z, b.Z));

    public static FixedVector3 Max(in FixedVector3 a, in FixedVector3 b) => new(Fixed64.Max(a.X, b.X), Fixed64.Max(a.Y, b.Y), Fixed64.Max(a.Z, b.Z));

    public readonly Fixed64 LengthSquared() => Dot(this, this);

    /// <summary>The floored square root of the floored dot product.</summary>
    public readonly Fixed64 Length() => Fixed64.Sqrt(Dot(this, this));

    /// <summary>The sum of the absolute components: never below the length.</summary>
    public readonly Fixed64 ManhattanLength() => Fixed64.Abs(X) + Fixed64.Abs(Y) + Fixed64.Abs(Z);

    /// <summary>The vector divided by its length; the zero vector stays zero.</summary>
    public static FixedVector3 Normalize(in FixedVector3 a)
    {
        var length = a.Length();
        return length.IsZero ? Zero : a / length;
    }

    public readonly bool Equals(FixedVector3 other) => X == other.X && Y == other.Y && Z == other.Z;

    public override readonly bool Equals(object? obj) => obj is FixedVector3 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);

    public override readonly string ToString() => $"({X}, {Y}, {Z})";
}
