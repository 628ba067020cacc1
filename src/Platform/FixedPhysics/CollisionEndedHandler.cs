namespace Platform.FixedPhysics;

/// <summary>Raised after a step's position stage, on both bodies, when a pair that had a contact loses it.</summary>
public delegate void CollisionEndedHandler(FixedBody sender, FixedBody other, CollisionPair pair);
