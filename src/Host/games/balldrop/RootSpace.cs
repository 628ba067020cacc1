using System.Numerics;
using Platform.Engine;

namespace Host.Games.BallDrop;

/// <summary>
/// Positions in the UI root's space, composed from the local transforms between the root and the
/// node. The root's own scale follows the window size, so a world position taken back through the
/// root's inverse would change in its low bits with the window; composing from the root down
/// leaves the root out and gives the physics the same floats at every window size. The float
/// operations are written out one by one so that no library change can reorder them.
/// </summary>
internal static class RootSpace
{
    /// <summary>The node's origin in the root's space; a node outside the root's tree goes through the root's inverse transform.</summary>
    public static Vector3 PointOf(Node root, Node node)
    {
        if (ReferenceEquals(node, root))
        {
            return Vector3.Zero;
        }
        var point = node.LocalPosition;
        var current = node.Parent;
        while (current is not null && !ReferenceEquals(current, root))
        {
            point = ToParent(current, point);
            current = current.Parent;
        }
        return current is null ? root.InverseTransformPoint(node.Position) : point;
    }

    // A point in the node's space into its parent's: scale, rotate, then translate.
    static Vector3 ToParent(Node node, Vector3 p)
    {
        var s = node.LocalScale;
        p = new Vector3(p.X * s.X, p.Y * s.Y, p.Z * s.Z);
        p = Rotate(node.LocalRotation, p);
        var t = node.LocalPosition;
        return new Vector3(p.X + t.X, p.Y + t.Y, p.Z + t.Z);
    }

    // v + w·t + u×t with t = 2(u×v), u the vector part.
    static Vector3 Rotate(Quaternion q, Vector3 v)
    {
        if (q.X == 0f && q.Y == 0f && q.Z == 0f)
        {
            return v;
        }
        float tx = 2f * (q.Y * v.Z - q.Z * v.Y);
        float ty = 2f * (q.Z * v.X - q.X * v.Z);
        float tz = 2f * (q.X * v.Y - q.Y * v.X);
        float cx = q.Y * tz - q.Z * ty;
        float cy = q.Z * tx - q.X * tz;
        float cz = q.X * ty - q.Y * tx;
        return new Vector3(v.X + q.W * tx + cx, v.Y + q.W * ty + cy, v.Z + q.W * tz + cz);
    }
}
