using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>
/// A shape the float physics collides and casts rays against. It belongs to the nearest
/// <see cref="RigidBody"/> on its node or above it; without one it is static. It takes part only
/// while its node is active in the hierarchy; destroying it takes it out at once. Main thread only.
/// </summary>
public abstract class Collider : Component
{
    static int s_nextSerial;

    internal readonly int Serial = ++s_nextSerial;

    /// <summary>Contacts are not made with a trigger; rays still hit it (face markers are triggers).</summary>
    [TemplateField]
    public bool isTrigger;

    /// <summary>A disabled collider takes no part in contacts or rays.</summary>
    [TemplateField]
    public bool enabled = true;

    /// <summary>The surface; none means the physics' default.</summary>
    public PhysicMaterial? material;

    /// <summary>The body the collider moves with, or null when it is static.</summary>
    public RigidBody? AttachedBody { get; internal set; }

    internal override void Activate()
    {
        base.Activate();
        PhysicsWorld.AddCollider(this);
    }

    internal override void Deactivate()
    {
        PhysicsWorld.RemoveCollider(this);
        base.Deactivate();
    }

    /// <summary>The ray's first entry into the shape, or false; a ray starting inside misses it.</summary>
    internal abstract bool Cast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>Reads the shape's world pose from its node before a step or a cast.</summary>
    internal abstract void RefreshShape();

    internal Vector3 BoundsMin;
    internal Vector3 BoundsMax;
}
