namespace Platform.FixedPhysics;

/// <summary>A 3×3 matrix for rotations and inertia; rows R1 to R3. Products sum their terms in column order.</summary>
internal struct FixedMatrix3x3
{
    public FixedVector3 R1;
    public FixedVector3 R2;
    public FixedVector3 R3;

    public static FixedMatrix3x3 FromRotation(in FixedQuaternion q)
    {
        Fixed64 xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        Fixed64 xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        Fixed64 wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        Fixed64 one = Fixed64.One;
        return new FixedMatrix3x3
        {
            R1 = new FixedVector3(one - ((yy + zz) << 1), (xy - wz) << 1, (xz + wy) << 1),
            R2 = new FixedVector3((xy + wz) << 1, one - ((xx + zz) << 1), (yz - wx) << 1),
            R3 = new FixedVector3((xz - wy) << 1, (yz + wx) << 1, one - ((xx + yy) << 1)),
        };
    }

    public static FixedMatrix3x3 Diagonal(in FixedVector3 d) => new()
    {
        R1 = new FixedVector3(d.X, Fixed64.Zero, Fixed64.Zero),
        R2 = new FixedVector3(Fixed64.Zero, d.Y, Fixed64.Zero),
        R3 = new FixedVector3(Fixed64.Zero, Fixed64.Zero, d.Z),
    };

    /// <summary>M·v.</summary>
    public readonly FixedVector3 Transform(in FixedVector3 v) => new(
        FixedVector3.Dot(R1, v), FixedVector3.Dot(R2, v), FixedVector3.Dot(R3, v));

    /// <summary>Mᵀ·v.</summary>
    public readonly FixedVector3 TransformTransposed(in FixedVector3 v) => new(
        R1.X * v.X + R2.X * v.Y + R3.X * v.Z,
        R1.Y * v.X + R2.Y * v.Y + R3.Y * v.Z,
        R1.Z * v.X + R2.Z * v.Y + R3.Z * v.Z);

    /// <summary>R·diag(d)·Rᵀ: a body-frame diagonal tensor in world axes.</summary>
    public static FixedMatrix3x3 RotateDiagonal(in FixedMatrix3x3 r, in FixedVector3 d)
    {
        var a = new FixedVector3(r.R1.X * d.X, r.R1.Y * d.Y, r.R1.Z * d.Z);
        var b = new FixedVector3(r.R2.X * d.X, r.R2.Y * d.Y, r.R2.Z * d.Z);
        var c = new FixedVector3(r.R3.X * d.X, r.R3.Y * d.Y, r.R3.Z * d.Z);
        return new FixedMatrix3x3
        {
            R1 = new FixedVector3(FixedVector3.Dot(a, r.R1), FixedVector3.Dot(a, r.R2), FixedVector3.Dot(a, r.R3)),
            R2 = new FixedVector3(FixedVector3.Dot(b, r.R1), FixedVector3.Dot(b, r.R2), FixedVector3.Dot(b, r.R3)),
            R3 = new FixedVector3(FixedVector3.Dot(c, r.R1), FixedVector3.Dot(c, r.R2), FixedVector3.Dot(c, r.R3)),
        };
    }

    /// <summary>The absolute value of every element: the half-extents of a rotated box's bounds.</summary>
    public readonly FixedMatrix3x3 Absolute() => new()
    {
        R1 = new FixedVector3(Fixed64.Abs(R1.X), Fixed64.Abs(R1.Y), Fixed64.Abs(R1.Z)),
        R2 = new FixedVector3(Fixed64.Abs(R2.X), Fixed64.Abs(R2.Y), Fixed64.Abs(R2.Z)),
        R3 = new FixedVector3(Fixed64.Abs(R3.X), Fixed64.Abs(R3.Y), Fixed64.Abs(R3.Z)),
    };
}
