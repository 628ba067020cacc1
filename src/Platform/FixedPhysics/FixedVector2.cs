namespace Platform.FixedPhysics;

/// <summary>A 2-vector of Q32.32 components.</summary>
public struct FixedVector2 : IEquatable<FixedVector2>
{
    public Fixed64 X;
    public Fixed64 Y;

    public FixedVector2(Fixed64 x, Fixed64 y)
    {
        X = x;
        Y = y;
    }

    public static FixedVector2 Zero => default;

    public static FixedVector2 operator +(FixedVector2 a, FixedVector2 b) => new(a.X + b.X, a.Y + b.Y);

    public static FixedVector2 operator -(FixedVector2 a, FixedVector2 b) => new(a.X - b.X, a.Y - b.Y);

    public static FixedVector2 operator *(FixedVector2 a, Fixed64 s) => new(a.X * s, a.Y * s);

    public static bool operator ==(FixedVector2 a, FixedVector2 b) => a.Equals(b);

    public static bool operator !=(FixedVector2 a, FixedVector2 b) => !a.Equals(b);

    public readonly bool Equals(FixedVector2 other) => X == other.X && Y == other.Y;

    public override readonly bool Equals(object? obj) => obj is FixedVector2 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y);

    public override readonly string ToString() => $"({X}, {Y})";
}
