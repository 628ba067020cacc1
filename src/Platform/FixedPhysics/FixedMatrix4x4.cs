namespace Platform.FixedPhysics;

/// <summary>A 4×4 matrix of Q32.32 components, M11 to M44, row then column.</summary>
public struct FixedMatrix4x4 : IEquatable<FixedMatrix4x4>
{
    public Fixed64 M11, M12, M13, M14;
    public Fixed64 M21, M22, M23, M24;
    public Fixed64 M31, M32, M33, M34;
    public Fixed64 M41, M42, M43, M44;

    public static FixedMatrix4x4 Identity => new()
    {
        M11 = Fixed64.One,
        M22 = Fixed64.One,
        M33 = Fixed64.One,
        M44 = Fixed64.One,
    };

    /// <summary>The element at a zero-based row and column.</summary>
    public readonly Fixed64 this[int row, int column] => (row * 4 + column) switch
    {
        0 => M11, 1 => M12, 2 => M13, 3 => M14,
        4 => M21, 5 => M22, 6 => M23, 7 => M24,
        8 => M31, 9 => M32, 10 => M33, 11 => M34,
        12 => M41, 13 => M42, 14 => M43, 15 => M44,
        _ => throw new ArgumentOutOfRangeException(nameof(row)),
    };

    public static bool operator ==(FixedMatrix4x4 a, FixedMatrix4x4 b) => a.Equals(b);

    public static bool operator !=(FixedMatrix4x4 a, FixedMatrix4x4 b) => !a.Equals(b);

    public readonly bool Equals(FixedMatrix4x4 o) =>
        M11 == o.M11 && M12 == o.M12 && M13 == o.M13 && M14 == o.M14
        && M21 == o.M21 && M22 == o.M22 && M23 == o.M23 && M24 == o.M24
        && M31 == o.M31 && M32 == o.M32 && M33 == o.M33 && M34 == o.M34
        && M41 == o.M41 && M42 == o.M42 && M43 == o.M43 && M44 == o.M44;

    public override readonly bool Equals(object? obj) => obj is FixedMatrix4x4 other && Equals(other);

    public override readonly int GetHashCode()
    {
        var hash = new HashCode();
        for (int i = 0; i < 16; i++)
        {
            hash.Add(this[i / 4, i % 4]);
        }
        return hash.ToHashCode();
    }
}
