namespace Platform.FixedPhysics;

/// <summary>
/// A body's surface: bounciness (restitution), static and kinetic friction. Every body owns its
/// own instance, so scaling one body's material in place never reaches another body.
/// </summary>
public sealed class FixedMaterial
{
    /// <summary>The default bounciness of a new body: 0 (contacts stop, they do not bounce).</summary>
    public static readonly Fixed64 DefaultBounciness = Fixed64.Zero;

    /// <summary>The default static friction of a new body: 0.6.</summary>
    public static readonly Fixed64 DefaultStaticFriction = Fixed64.FromDecimal(0.6m);

    /// <summary>The default kinetic friction of a new body: 0.3.</summary>
    public static readonly Fixed64 DefaultKineticFriction = Fixed64.FromDecimal(0.3m);

    public FixedMaterial()
        : this(DefaultStaticFriction, DefaultKineticFriction, DefaultBounciness)
    {
    }

    public FixedMaterial(Fixed64 staticFriction, Fixed64 kineticFriction, Fixed64 bounciness)
    {
        StaticFriction = staticFriction;
        KineticFriction = kineticFriction;
        Bounciness = bounciness;
    }

    public Fixed64 Bounciness { get; set; }

    public Fixed64 StaticFriction { get; set; }

    public Fixed64 KineticFriction { get; set; }

    public override string ToString() => $"bounciness {Bounciness}, static {StaticFriction}, kinetic {KineticFriction}";
}
