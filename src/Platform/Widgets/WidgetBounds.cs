using System.Numerics;
using Platform.Engine;

namespace Platform.Widgets;

/// <summary>Bounds of the widgets below a node, in another node's local x/y. Walks the tree without allocating.</summary>
public static class WidgetBounds
{
    /// <summary>Answers false when no widget is there; min and max are then zero.</summary>
    public static bool CalculateRelative(Node relativeTo, Node content, bool includeInactive, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        var toLocal = relativeTo.LocalToWorld;
        Walk(content, toLocal, includeInactive, ref min, ref max);
        if (min.X > max.X)
        {
            min = max = Vector2.Zero;
            return false;
        }
        return true;
    }

    static void Walk(Node node, in Matrix4x4 toLocal, bool includeInactive, ref Vector2 min, ref Vector2 max)
    {
        if (!includeInactive && !node.ActiveInHierarchy)
        {
            return;
        }
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget w && w.IsAlive && (includeInactive || w.IsActiveAndEnabled))
            {
                var d = w.drawingDimensions;
                var m = node.LocalToWorld;
                Add(new Vector3(d.X, d.Y, 0), m, toLocal, ref min, ref max);
                Add(new Vector3(d.X, d.W, 0), m, toLocal, ref min, ref max);
                Add(new Vector3(d.Z, d.W, 0), m, toLocal, ref min, ref max);
                Add(new Vector3(d.Z, d.Y, 0), m, toLocal, ref min, ref max);
            }
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            Walk(node.GetChild(i), toLocal, includeInactive, ref min, ref max);
        }
    }

    static void Add(Vector3 corner, in Matrix4x4 m, in Matrix4x4 toLocal, ref Vector2 min, ref Vector2 max)
    {
        var world = Vector3.Transform(corner, m);
        if (!UICamera.ToLocal(toLocal, world, out var p))
        {
            return;
        }
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
    }
}
