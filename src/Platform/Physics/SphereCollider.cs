using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>A sphere about the node's position plus <see cref="center"/>, in the node's space.</summary>
public sealed class SphereCollider : Component
{
    [TemplateField]
    public Vector3 center;

    [TemplateField]
    public float radius = 0.5f;

    /// <summary>Contacts are reported but nothing bounces off the collider.</summary>
    [TemplateField]
    public bool isTrigger;

    /// <summary>The surface; none means the physics' default.</summary>
    [TemplateField]
    public PhysicMaterial? material;
}
