namespace Platform.FixedPhysics;

/// <summary>An unordered pair of collision groups (a group may pair with itself).</summary>
public readonly struct CollisionGroupPair : IEquatable<CollisionGroupPair>
{
    public CollisionGroupPair(CollisionGroup a, CollisionGroup b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        // Stored smaller id first, so (a, b) and (b, a) are one key.
        if (a.Id <= b.Id)
        {
            A = a;
            B = b;
        }
        else
        {
            A = b;
            B = a;
        }
    }

    public CollisionGroup A { get; }

    public CollisionGroup B { get; }

    public bool Equals(CollisionGroupPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

    public override bool Equals(object? obj) => obj is CollisionGroupPair other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(A?.Id ?? 0, B?.Id ?? 0);
}
