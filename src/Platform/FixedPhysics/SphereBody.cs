namespace Platform.FixedPhysics;

/// <summary>A sphere of a given radius about its position.</summary>
public sealed class SphereBody : FixedBody
{
    static readonly Fixed64 TwoFifths = Fixed64.FromDecimal(0.4m);

    readonly FixedVector3 _inertia;
    readonly FixedVector3 _inverseInertia;

    /// <summary>A kinematic sphere.</summary>
    public SphereBody(FixedVector3 position, Fixed64 radius)
        : base(position)
    {
        Radius = CheckRadius(radius);
    }

    /// <summary>A dynamic sphere; its inertia is that of a solid ball, 2/5 m r².</summary>
    public SphereBody(FixedVector3 position, Fixed64 radius, Fixed64 mass)
        : base(position, mass)
    {
        Radius = CheckRadius(radius);
        var moment = TwoFifths * mass * Radius * Radius;
        var inverse = moment.IsZero ? Fixed64.Zero : Fixed64.One / moment;
        _inertia = new FixedVector3(moment, moment, moment);
        _inverseInertia = new FixedVector3(inverse, inverse, inverse);
    }

    public Fixed64 Radius { get; }

    internal override FixedVector3 LocalInertia => _inertia;

    internal override FixedVector3 LocalInverseInertia => _inverseInertia;

    internal override Fixed64 FeatureSize => Radius;

    // A ball's inertia is the same about every axis, so its orientation does not enter.
    internal override FixedMatrix3x3 ComputeInverseInertiaWorld() => FixedMatrix3x3.Diagonal(_inverseInertia);

    internal override BoundingBox ComputeBounds()
    {
        var r = new FixedVector3(Radius, Radius, Radius);
        return new BoundingBox(Position - r, Position + r);
    }

    static Fixed64 CheckRadius(Fixed64 radius) => radius > Fixed64.Zero
        ? radius
        : throw new ArgumentOutOfRangeException(nameof(radius), "A sphere needs a positive radius.");
}
