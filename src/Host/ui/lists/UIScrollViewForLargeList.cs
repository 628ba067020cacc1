using System.Numerics;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// A scroll view whose content bounds count switched-off rows too, so a list that culls its rows
/// keeps its full length. The bounds are measured once and kept until <see cref="InvalidateBounds"/>.
/// </summary>
public sealed class UIScrollViewForLargeList : ScrollView
{
    bool _calculated;
    Vector4 _bounds;

    /// <inheritdoc/>
    public override Vector4 bounds
    {
        get
        {
            if (!_calculated)
            {
                _calculated = true;
                WidgetBounds.CalculateRelative(Node, Node, includeInactive: true, out var min, out var max);
                _bounds = new Vector4(min.X, min.Y, max.X, max.Y);
            }
            return _bounds;
        }
    }

    /// <summary>Measures the content again at the next read (after rows were added or removed).</summary>
    public void InvalidateBounds() => _calculated = false;
}
