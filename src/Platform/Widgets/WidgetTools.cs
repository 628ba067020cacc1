using System.Numerics;
using Platform.Engine;

namespace Platform.Widgets;

/// <summary>Node helpers of the widget library. Main thread only.</summary>
public static class WidgetTools
{
    /// <summary>
    /// A new empty node as the last child of <paramref name="parent"/>, at its origin with no turn
    /// and unit scale, on the parent's layer (so the parent's UI camera sees whatever it will hold).
    /// </summary>
    public static Node AddChild(Node parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var child = new Node("Node") { Layer = parent.Layer };
        child.SetParent(parent, keepWorld: false);
        child.LocalPosition = Vector3.Zero;
        child.LocalRotation = Quaternion.Identity;
        child.LocalScale = Vector3.One;
        return child;
    }
}
