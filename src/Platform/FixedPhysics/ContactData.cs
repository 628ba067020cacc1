namespace Platform.FixedPhysics;

/// <summary>One contact between the two bodies of a pair.</summary>
public readonly struct ContactData
{
    public ContactData(FixedVector3 position, FixedVector3 normal, Fixed64 penetrationDepth)
    {
        Position = position;
        Normal = normal;
        PenetrationDepth = penetrationDepth;
    }

    /// <summary>The contact point, midway between the two surfaces.</summary>
    public FixedVector3 Position { get; }

    /// <summary>Unit normal pointing from the pair's body A toward its body B.</summary>
    public FixedVector3 Normal { get; }

    /// <summary>How far the surfaces overlap; negative for the small gap a resting contact keeps.</summary>
    public Fixed64 PenetrationDepth { get; }

    public override string ToString() => $"at {Position}, normal {Normal}, depth {PenetrationDepth}";
}
