using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>The nearest collider a ray met.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public Collider collider { get; }

    /// <summary>The collider's own node (a face marker, not the body it belongs to).</summary>
    public Node node => collider.Node;

    public Vector3 point { get; }

    public Vector3 normal { get; }

    public float distance { get; }
}
