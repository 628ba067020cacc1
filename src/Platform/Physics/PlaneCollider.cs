using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>
/// An endless plane through the node's position, facing the node's up (+Y). Solid from below: a
/// body under it is pushed out upwards. Meant for floors, always static.
/// </summary>
public sealed class PlaneCollider : Collider
{
    // Bounds of an endless plane; large enough to overlap everything, small enough to stay finite.
    const float Far = 1e7f;

    internal Vector3 Point;
    internal Vector3 Normal;

    internal override void RefreshShape()
    {
        Point = Node.Position;
        Normal = Vector3.Normalize(Node.Up);
        BoundsMin = new Vector3(-Far);
        BoundsMax = new Vector3(Far);
    }

    internal override bool Cast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        normal = Normal;
        distance = 0;
        float above = Vector3.Dot(origin - Point, Normal);
        float approach = -Vector3.Dot(direction, Normal);
        if (above <= 0 || approach <= 1e-12f)
        {
            return false;
        }
        distance = above / approach;
        return distance <= maxDistance;
    }
}
