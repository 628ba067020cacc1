using System.Numerics;
using Platform.Engine;

namespace Host.Games.BallDrop;

/// <summary>
/// Node positions and rotations as the physics reads them, composed from the local transforms
/// with float operations written out one by one. Two reasons: the engine's own matrix and
/// quaternion products may fuse multiply-adds on one machine and not on another, which would
/// change low bits of what enters the physics; and the UI root's scale follows the window size,
/// so a position taken back through the root's inverse would change with the window. Composing
/// from the root down leaves the root out and gives the same floats at every window size.
/// </summary>
internal static class SceneSpace
{
    /// <summary>
    /// The node's origin in the root's space, or in world space when <paramref name="root"/> is
    /// null; a node outside the root's tree goes through the root's inverse transform.
    /// </summary>
    public static Vector3 PointOf(Node? root, Node node)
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
        if (root is not null && current is null)
        {
            return root.InverseTransformPoint(node.Position);
        }
        return point;
    }

    /// <summary>The node's world rotation: its local rotation, then each parent's, up to the top.</summary>
    public static Quaternion RotationOf(Node node)
    {
        var rotation = node.LocalRotation;
        for (var current = node.Parent; current is not null; current = current.Parent)
        {
            rotation = Multiply(current.LocalRotation, rotation);
        }
        return rotation;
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

    // The Hamilton product a·b: b's rotation, then a's.
    static Quaternion Multiply(Quaternion a, Quaternion b)
    {
        if (a.X == 0f && a.Y == 0f && a.Z == 0f && a.W == 1f)
        {
            return b;
        }
        return new Quaternion(
            a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
            a.W * b.Y - a.X * b.Z + a.Y * b.W + a.Z * b.X,
            a.W * b.Z + a.X * b.Y - a.Y * b.X + a.Z * b.W,
            a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);
    }
}
