namespace Platform.FixedPhysics;

/// <summary>Two bodies that the broad phase paired, A the one that entered the space first, and the rule between them.</summary>
public readonly struct CollisionPair
{
    internal CollisionPair(FixedBody a, FixedBody b, CollisionRule rule)
    {
        A = a;
        B = b;
        Rule = rule;
    }

    public FixedBody A { get; }

    public FixedBody B { get; }

    public CollisionRule Rule { get; }

    /// <summary>The body of the pair that is not <paramref name="body"/>.</summary>
    public FixedBody Other(FixedBody body) => ReferenceEquals(body, A) ? B : A;
}
