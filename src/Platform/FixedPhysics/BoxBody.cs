namespace Platform.FixedPhysics;

/// <summary>A box centred on its position: width along its x axis, height along y, length along z.</summary>
public sealed class BoxBody : FixedBody
{
    static readonly Fixed64 Twelfth = Fixed64.One / 12;

    readonly FixedVector3 _inertia;
    readonly FixedVector3 _inverseInertia;

    /// <summary>A kinematic box.</summary>
    public BoxBody(FixedVector3 position, Fixed64 width, Fixed64 height, Fixed64 length)
        : base(position)
    {
        HalfExtents = CheckSizes(width, height, length);
        Width = width;
        Height = height;
        Length = length;
    }

    /// <summary>A dynamic box; its inertia is that of a solid block, m(b² + c²) / 12 about each axis.</summary>
    public BoxBody(FixedVector3 position, Fixed64 width, Fixed64 height, Fixed64 length, Fixed64 mass)
        : base(position, mass)
    {
        HalfExtents = CheckSizes(width, height, length);
        Width = width;
        Height = height;
        Length = length;
        Fixed64 w2 = width * width, h2 = height * height, l2 = length * length;
        _inertia = new FixedVector3(mass * (h2 + l2) * Twelfth, mass * (w2 + l2) * Twelfth, mass * (w2 + h2) * Twelfth);
        _inverseInertia = new FixedVector3(Invert(_inertia.X), Invert(_inertia.Y), Invert(_inertia.Z));
    }

    public Fixed64 Width { get; }

    public Fixed64 Height { get; }

    public Fixed64 Length { get; }

    /// <summary>Half the width, height and length.</summary>
    public FixedVector3 HalfExtents { get; }

    internal override FixedVector3 LocalInertia => _inertia;

    internal override FixedVector3 LocalInverseInertia => _inverseInertia;

    internal override Fixed64 FeatureSize => Fixed64.Min(HalfExtents.X, Fixed64.Min(HalfExtents.Y, HalfExtents.Z));

    internal override BoundingBox ComputeBounds()
    {
        var reach = Rotation.Absolute().Transform(HalfExtents);
        return new BoundingBox(Position - reach, Position + reach);
    }

    static Fixed64 Invert(Fixed64 moment) => moment.IsZero ? Fixed64.Zero : Fixed64.One / moment;

    static FixedVector3 CheckSizes(Fixed64 width, Fixed64 height, Fixed64 length)
    {
        if (width < Fixed64.Zero || height < Fixed64.Zero || length < Fixed64.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A box cannot have a negative size.");
        }
        return new FixedVector3(width >> 1, height >> 1, length >> 1);
    }
}
