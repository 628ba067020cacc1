namespace Platform.FixedPhysics;

/// <summary>
/// How two bodies meet, from the fullest to the least contact. A pair takes the highest rule that
/// any source (either body's personal rule, the group-pair table) gives it; Defer from every
/// source means Normal.
/// </summary>
public enum CollisionRule
{
    /// <summary>This source has no say; the other sources decide.</summary>
    Defer = 0,

    /// <summary>Contacts are found, reported and resolved.</summary>
    Normal = 1,

    /// <summary>Contacts are found and reported but never resolved: the bodies pass through each other.</summary>
    NoSolver = 2,

    /// <summary>The pair is kept but its contacts are not updated: nothing is found or reported.</summary>
    NoNarrowPhaseUpdate = 3,

    /// <summary>Overlapping bounds make no pair.</summary>
    NoNarrowPhasePair = 4,

    /// <summary>The two bodies are never even paired.</summary>
    NoBroadPhase = 5,
}
