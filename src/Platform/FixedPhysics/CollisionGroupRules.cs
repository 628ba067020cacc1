namespace Platform.FixedPhysics;

/// <summary>The table from a pair of collision groups to a collision rule. Main thread only.</summary>
public sealed class CollisionGroupRules
{
    readonly Dictionary<CollisionGroupPair, CollisionRule> _rules = new();

    // The broad phase asks about the same pair of groups again and again (every ball against every
    // other ball near it), so the last answer is kept until the table changes.
    CollisionGroup? _lastA;
    CollisionGroup? _lastB;
    CollisionRule _lastRule;
    bool _lastFound;

    internal CollisionGroupRules()
    {
    }

    public int Count => _rules.Count;

    public CollisionRule this[CollisionGroupPair pair]
    {
        get => _rules[pair];
        set
        {
            _rules[pair] = value;
            Forget();
        }
    }

    public bool TryGetValue(CollisionGroupPair pair, out CollisionRule rule) => _rules.TryGetValue(pair, out rule);

    public bool Remove(CollisionGroupPair pair)
    {
        Forget();
        return _rules.Remove(pair);
    }

    public void Clear()
    {
        Forget();
        _rules.Clear();
    }

    internal bool TryGetRule(CollisionGroup a, CollisionGroup b, out CollisionRule rule)
    {
        if (ReferenceEquals(a, _lastA) && ReferenceEquals(b, _lastB))
        {
            rule = _lastRule;
            return _lastFound;
        }
        _lastFound = _rules.Count > 0 && _rules.TryGetValue(new CollisionGroupPair(a, b), out _lastRule);
        _lastA = a;
        _lastB = b;
        rule = _lastRule;
        return _lastFound;
    }

    void Forget()
    {
        _lastA = null;
        _lastB = null;
    }
}
