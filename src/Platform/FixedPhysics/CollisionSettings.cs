namespace Platform.FixedPhysics;

/// <summary>
/// The engine's global collision settings, shared by every space. Main thread only; changed only
/// between steps.
/// </summary>
public static class CollisionSettings
{
    static readonly CollisionGroupRules s_groupRules = new();

    /// <summary>
    /// Approach speeds above this bounce with the pair's bounciness; slower approaches only stop.
    /// At 0 every approaching contact bounces.
    /// </summary>
    public static Fixed64 BouncinessVelocityThreshold { get; set; }

    /// <summary>The global table from a pair of collision groups to a collision rule.</summary>
    public static CollisionGroupRules GroupRules => s_groupRules;

    /// <summary>
    /// The rule for two bodies: the highest of their personal rules and their groups' entry in the
    /// table; Normal when every source defers.
    /// </summary>
    public static CollisionRule RuleFor(FixedBody a, FixedBody b)
    {
        var rule = a.PersonalCollisionRule > b.PersonalCollisionRule ? a.PersonalCollisionRule : b.PersonalCollisionRule;
        if (a.CollisionGroup is { } ga && b.CollisionGroup is { } gb
            && s_groupRules.TryGetRule(ga, gb, out var groupRule) && groupRule > rule)
        {
            rule = groupRule;
        }
        return rule == CollisionRule.Defer ? CollisionRule.Normal : rule;
    }
}
