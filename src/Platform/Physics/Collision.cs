using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>A contact that began this step, as seen from one side of it.</summary>
public sealed class Collision
{
    internal Collision(Collider collider, Vector3 point, Vector3 relativeVelocity)
    {
        this.collider = collider;
        this.point = point;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other side's collider.</summary>
    public Collider collider { get; }

    /// <summary>The other side's body, or null for a static collider.</summary>
    public RigidBody? rigidbody => collider.AttachedBody;

    /// <summary>The other side's node: its body's node, or the collider's own when it has no body.</summary>
    public Node node => collider.AttachedBody?.Node ?? collider.Node;

    /// <summary>A world point of the first contact.</summary>
    public Vector3 point { get; }

    /// <summary>This side's velocity minus the other's at the contact, before it was solved.</summary>
    public Vector3 relativeVelocity { get; }
}
