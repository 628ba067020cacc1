namespace Platform.FixedPhysics;

/// <summary>Raised after a step's position stage, on both bodies, when a pair gains a contact.</summary>
public delegate void ContactCreatedHandler(FixedBody sender, FixedBody other, CollisionPair pair, ContactData contact);
