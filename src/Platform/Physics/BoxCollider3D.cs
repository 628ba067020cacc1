using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>
/// A box about the node's position plus <see cref="center"/>, <see cref="size"/> across in the
/// node's space (the node's scale applies; a skewing parent scale does not).
/// </summary>
public sealed class BoxCollider3D : Collider
{
    [TemplateField]
    public Vector3 center;

    [TemplateField]
    public Vector3 size = Vector3.One;

    // World pose of the box, valid after RefreshShape.
    internal Vector3 WorldCenter;
    internal Quaternion WorldRotation;
    internal Vector3 HalfExtents;
    internal Vector3 AxisX;
    internal Vector3 AxisY;
    internal Vector3 AxisZ;

    internal override void RefreshShape()
    {
        var node = Node;
        var scale = node.LossyScale;
        WorldRotation = node.Rotation;
        WorldCenter = node.TransformPoint(center);
        HalfExtents = Vector3.Abs(size * scale) * 0.5f;
        AxisX = Vector3.Transform(Vector3.UnitX, WorldRotation);
        AxisY = Vector3.Transform(Vector3.UnitY, WorldRotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, WorldRotation);
        var reach = Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;
        BoundsMin = WorldCenter - reach;
        BoundsMax = WorldCenter + reach;
    }

    internal Vector3 ToLocal(Vector3 world)
    {
        var d = world - WorldCenter;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    internal Vector3 ToWorld(Vector3 local) => WorldCenter + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    internal Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    internal override bool Cast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var o = ToLocal(origin);
        var d = new Vector3(Vector3.Dot(direction, AxisX), Vector3.Dot(direction, AxisY), Vector3.Dot(direction, AxisZ));
        var h = HalfExtents;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z)
        {
            return false;
        }
        float tMin = 0, tMax = maxDistance;
        int entryAxis = -1;
        float entrySign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(o, i), di = Get(d, i), hi = Get(h, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (MathF.Abs(oi) > hi)
                {
                    return false;
                }
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float sign = -1;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                entryAxis = i;
                entrySign = sign;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }
        if (entryAxis < 0)
        {
            return false;
        }
        distance = tMin;
        normal = Axis(entryAxis) * entrySign;
        return true;
    }

    internal static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
