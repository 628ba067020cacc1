namespace Platform.FixedPhysics;

/// <summary>Raised during a step's position stage for each body that the stage moved.</summary>
public delegate void PoseUpdatedHandler(FixedBody body);

/// <summary>Raised after a step's position stage, on both bodies, when a pair gains a contact.</summary>
public delegate void ContactCreatedHandler(FixedBody sender, FixedBody other, CollisionPair pair, ContactData contact);

/// <summary>Raised after a step's position stage, on both bodies, when a pair that had a contact loses it.</summary>
public delegate void CollisionEndedHandler(FixedBody sender, FixedBody other, CollisionPair pair);
