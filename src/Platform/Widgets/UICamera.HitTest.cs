using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Widgets;

// Which node is under the pointer. A target is a node with an enabled BoxCollider, or, without a
// collider, a node whose input component (listener, control) sits beside a widget: the widget's
// rectangle is then the box. Among the hits the one on the deepest camera wins, then the deepest
// panel, then the deepest widget (a collider without a widget on its node counts the deepest
// widget below it). Points are taken into the node's plane with a 2D inverse of its x/y
// transform, so a node scaled flat in z still hit-tests.
public sealed partial class UICamera
{
    static readonly List<Component> s_targets = new();

    /// <summary>Makes the component's node a pointer target while the component lives.</summary>
    public static void AddTarget(Component target)
    {
        if (!s_targets.Contains(target))
        {
            s_targets.Add(target);
        }
    }

    public static void RemoveTarget(Component target) => s_targets.Remove(target);

    /// <summary>The node a pointer at that screen point would touch, or null.</summary>
    public static Node? Raycast(Vector2 screen)
    {
        Node? best = null;
        float bestCamera = float.NegativeInfinity;
        int bestPanel = int.MinValue;
        int bestWidget = int.MinValue;
        for (int t = s_targets.Count - 1; t >= 0; t--)
        {
            if (!s_targets[t].IsAlive)
            {
                s_targets.RemoveAt(t);
            }
        }
        for (int c = 0; c < s_cameras.Count; c++)
        {
            var camera = s_cameras[c].cachedCamera;
            if (camera is null || !camera.IsActiveAndEnabled || !s_cameras[c].IsAlive)
            {
                continue;
            }
            var world = camera.ScreenToWorldPoint(screen);
            for (int t = 0; t < s_targets.Count; t++)
            {
                var node = s_targets[t].Node;
                if (!node.ActiveInHierarchy || !camera.Sees(node.Layer) || (s_cameras[c].eventReceiverMask & (1 << node.Layer)) == 0 || !Contains(node, world))
                {
                    continue;
                }
                var panel = node.GetComponentInParent<Panel>();
                if (panel is not null && !InsideClip(panel, world))
                {
                    continue;
                }
                int panelDepth = panel?.depth ?? 0;
                int widgetDepth = WidgetDepth(node);
                bool better = camera.depth > bestCamera
                    || (camera.depth == bestCamera && (panelDepth > bestPanel || (panelDepth == bestPanel && widgetDepth > bestWidget)));
                if (better)
                {
                    best = node;
                    bestCamera = camera.depth;
                    bestPanel = panelDepth;
                    bestWidget = widgetDepth;
                }
            }
        }
        return best;
    }

    static bool Contains(Node node, Vector3 world)
    {
        float x0, y0, x1, y1;
        var collider = node.GetComponent<BoxCollider>();
        if (collider is not null)
        {
            if (!collider.enabled)
            {
                return false;
            }
            x0 = collider.center.X - collider.size.X * 0.5f;
            x1 = collider.center.X + collider.size.X * 0.5f;
            y0 = collider.center.Y - collider.size.Y * 0.5f;
            y1 = collider.center.Y + collider.size.Y * 0.5f;
        }
        else
        {
            var widget = node.GetComponent<Widget>();
            if (widget is null || !widget.IsActiveAndEnabled)
            {
                return false;
            }
            var d = widget.drawingDimensions;
            x0 = d.X;
            y0 = d.Y;
            x1 = d.Z;
            y1 = d.W;
        }
        if (!ToLocal(node.LocalToWorld, world, out var local))
        {
            return false;
        }
        return local.X >= x0 && local.X <= x1 && local.Y >= y0 && local.Y <= y1;
    }

    // Inside the clip of every clipping panel above the target, not just the nearest one: a row
    // with a panel of its own, scrolled out of its list, is drawn clipped by the list and must not
    // take the pointer either. Worked out afresh from the panels' transforms, so it holds before
    // the first draw and in headless worlds that never draw.
    static bool InsideClip(Panel panel, Vector3 world)
    {
        if (!panel.TryComputeClip(out var area))
        {
            return true;
        }
        return world.X >= area.X && world.X <= area.Z && world.Y >= area.Y && world.Y <= area.W;
    }

    internal static bool ToLocal(in Matrix4x4 m, Vector3 world, out Vector2 local)
    {
        float det = m.M11 * m.M22 - m.M21 * m.M12;
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }
        float wx = world.X - m.M41;
        float wy = world.Y - m.M42;
        local = new Vector2((wx * m.M22 - wy * m.M21) / det, (wy * m.M11 - wx * m.M12) / det);
        return true;
    }

    static int WidgetDepth(Node node)
    {
        var widget = node.GetComponent<Widget>();
        if (widget is not null)
        {
            return widget.depth;
        }
        return DeepestBelow(node);
    }

    static int DeepestBelow(Node node)
    {
        int deepest = int.MinValue;
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (!child.ActiveInHierarchy)
            {
                continue;
            }
            var w = child.GetComponent<Widget>();
            if (w is not null && w.depth > deepest)
            {
                deepest = w.depth;
            }
            int below = DeepestBelow(child);
            if (below > deepest)
            {
                deepest = below;
            }
        }
        return deepest == int.MinValue ? 0 : deepest;
    }
}
