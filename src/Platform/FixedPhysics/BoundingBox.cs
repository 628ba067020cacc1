namespace Platform.FixedPhysics;

/// <summary>An axis-aligned box, Min to Max inclusive.</summary>
public struct BoundingBox
{
    public FixedVector3 Min;
    public FixedVector3 Max;

    public BoundingBox(FixedVector3 min, FixedVector3 max)
    {
        Min = min;
        Max = max;
    }

    public static BoundingBox Merge(in BoundingBox a, in BoundingBox b) => new(FixedVector3.Min(a.Min, b.Min), FixedVector3.Max(a.Max, b.Max));

    public readonly bool Overlaps(in BoundingBox o) =>
        Min.X <= o.Max.X && o.Min.X <= Max.X
        && Min.Y <= o.Max.Y && o.Min.Y <= Max.Y
        && Min.Z <= o.Max.Z && o.Min.Z <= Max.Z;

    public readonly bool Contains(in BoundingBox o) =>
        Min.X <= o.Min.X && o.Max.X <= Max.X
        && Min.Y <= o.Min.Y && o.Max.Y <= Max.Y
        && Min.Z <= o.Min.Z && o.Max.Z <= Max.Z;

    /// <summary>The product of the three extents, saturating instead of wrapping.</summary>
    public readonly Fixed64 Volume()
    {
        var size = Max - Min;
        return Fixed64.SaturatingMultiply(Fixed64.SaturatingMultiply(size.X, size.Y), size.Z);
    }

    /// <summary>The box grown by <paramref name="amount"/> on every side.</summary>
    public readonly BoundingBox Expanded(Fixed64 amount)
    {
        var grow = new FixedVector3(amount, amount, amount);
        return new(Min - grow, Max + grow);
    }

    /// <summary>The box moved by <paramref name="offset"/>.</summary>
    public readonly BoundingBox Translated(in FixedVector3 offset) => new(Min + offset, Max + offset);

    public override readonly string ToString() => $"{Min} to {Max}";
}
