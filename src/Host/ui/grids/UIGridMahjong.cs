using System.Numerics;
using Platform.Engine;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// A cell grid whose rows and columns are staggered by <see cref="offset"/> (x added per row, y
/// per column), for tile rows that overlap like stacked tiles; or, with
/// <see cref="Arrangement.CellSnap"/>, snaps the children where they are onto the cell lattice. Like
/// the widget library's layouts it lays out at start and on demand and stays disabled in between.
/// Main thread only.
/// </summary>
public sealed class UIGridMahjong : WidgetContainer
{
    // Strength of the spring that moves cells when they animate, in 1/s.
    const float SpringStrength = 15f;

    public enum Arrangement
    {
        Horizontal = 0,
        Vertical = 1,
        CellSnap = 2,
    }

    public enum Sorting
    {
        None = 0,
        Alphabetic = 1,
        Horizontal = 2,
        Vertical = 3,
        Custom = 4,
    }

    [TemplateField]
    public Arrangement arrangement = Arrangement.Horizontal;

    [TemplateField]
    public Sorting sorting = Sorting.None;

    [TemplateField]
    public Pivot pivot = Pivot.TopLeft;

    [TemplateField]
    public int maxPerLine;

    [TemplateField]
    public Vector2 offset;

    [TemplateField]
    public float cellWidth = 200f;

    [TemplateField]
    public float cellHeight = 200f;

    [TemplateField]
    public bool animateSmoothly;

    [TemplateField]
    public bool keepWithinPanel;

    /// <summary>Legacy switch: the next layout clears it and turns sorting None into Alphabetic.</summary>
    [TemplateField]
    public bool sorted;

    public Comparison<Node>? onCustomSort;

    [NonCopied]
    internal Panel? mPanel;

    public UIGridMahjong() => hideInactive = false;

    /// <inheritdoc/>
    public override List<Node> GetChildList()
    {
        var list = base.GetChildList();
        if (arrangement == Arrangement.CellSnap)
        {
            return list;
        }
        switch (sorting)
        {
            case Sorting.Alphabetic:
                list.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
                break;
            case Sorting.Horizontal:
                list.Sort(static (a, b) => a.LocalPosition.X.CompareTo(b.LocalPosition.X));
                break;
            case Sorting.Vertical:
                list.Sort(static (a, b) => b.LocalPosition.Y.CompareTo(a.LocalPosition.Y));
                break;
            case Sorting.Custom:
                if (onCustomSort is not null)
                {
                    list.Sort(onCustomSort);
                }
                else
                {
                    Sort(list);
                }
                break;
        }
        return list;
    }

    public Node? GetChild(int index)
    {
        var list = GetChildList();
        return index >= 0 && index < list.Count ? list[index] : null;
    }

    public int GetIndex(Node? node) => node is null ? -1 : GetChildList().IndexOf(node);

    /// <summary>Makes the node a child and lays the children out at once, without the callback.</summary>
    public void AddChild(Node? node)
    {
        if (node is null)
        {
            return;
        }
        node.SetParent(Node, keepWorld: false);
        ResetPosition(GetChildList());
    }

    /// <summary>As <see cref="AddChild(Node?)"/>; the sort flag is kept for callers and has no effect.</summary>
    public void AddChild(Node? node, bool sort) => AddChild(node);

    /// <summary>Lays the others out without the node, which stays a child; false when it was not in the list.</summary>
    public bool RemoveChild(Node? node)
    {
        var list = GetChildList();
        if (node is null || !list.Remove(node))
        {
            return false;
        }
        ResetPosition(list);
        return true;
    }

    /// <summary>The custom order when no comparison is set: the list as it is.</summary>
    internal void Sort(List<Node> list)
    {
    }

    /// <summary>Moves the grid inside its panel at once (through the panel's scroll view when it has one).</summary>
    public void ConstrainWithinPanel()
    {
        if (mPanel is null || !mPanel.IsAlive)
        {
            return;
        }
        var scrollView = mPanel.Node.GetComponent<ScrollView>();
        if (scrollView is not null)
        {
            scrollView.RestrictWithinBounds(instant: true);
            return;
        }
        if (!WidgetBounds.CalculateRelative(mPanel.Node, Node, includeInactive: false, out var min, out var max))
        {
            return;
        }
        var r = mPanel.finalClipRegion;
        float dx = Fit(min.X, max.X, r.X - r.Z * 0.5f, r.X + r.Z * 0.5f);
        float dy = Fit(min.Y, max.Y, r.Y - r.W * 0.5f, r.Y + r.W * 0.5f);
        if (dx != 0f || dy != 0f)
        {
            Node.LocalPosition += new Vector3(dx, dy, 0f);
        }
    }

    /// <inheritdoc/>
    protected override void Init()
    {
        base.Init();
        mPanel = Node.GetComponentInParent<Panel>();
    }

    /// <inheritdoc/>
    protected override void OnBeforeLayout()
    {
        if (sorted)
        {
            sorted = false;
            if (sorting == Sorting.None)
            {
                sorting = Sorting.Alphabetic;
            }
        }
    }

    /// <inheritdoc/>
    protected override void Layout(List<Node> children) => ResetPosition(children);

    /// <inheritdoc/>
    protected override void OnAfterLayout()
    {
        if (keepWithinPanel)
        {
            ConstrainWithinPanel();
        }
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        // The first layout places the cells; springing them in from wherever the view left them would only flicker.
        bool smooth = animateSmoothly;
        animateSmoothly = false;
        base.Start();
        animateSmoothly = smooth;
    }

    void ResetPosition(List<Node> children)
    {
        int x = 0;
        int y = 0;
        int maxX = 0;
        int maxY = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var p = child.LocalPosition;
            float depth = p.Z;
            if (arrangement == Arrangement.CellSnap)
            {
                if (cellWidth > 0f)
                {
                    p.X = MathF.Round(p.X / cellWidth, MidpointRounding.ToEven) * cellWidth;
                }
                if (cellHeight > 0f)
                {
                    p.Y = MathF.Round(p.Y / cellHeight, MidpointRounding.ToEven) * cellHeight;
                }
            }
            else
            {
                int col = arrangement == Arrangement.Horizontal ? x : y;
                int row = arrangement == Arrangement.Horizontal ? y : x;
                p = new Vector3(cellWidth * col + offset.X * row, offset.Y * col - cellHeight * row, depth);
            }
            if (animateSmoothly && (pivot != Pivot.TopLeft || Vector3.DistanceSquared(child.LocalPosition, p) >= 0.0001f))
            {
                var spring = SpringPosition.Begin(child, p, SpringStrength);
                spring.ignoreTimeScale = true;
                spring.updateScrollView = true;
            }
            else
            {
                child.LocalPosition = p;
            }
            maxX = Math.Max(maxX, x);
            maxY = Math.Max(maxY, y);
            x++;
            if (maxPerLine > 0 && x >= maxPerLine)
            {
                x = 0;
                y++;
            }
        }
        if (pivot == Pivot.TopLeft)
        {
            return;
        }
        var po = Widget.PivotOffset(pivot);
        float fx;
        float fy;
        if (arrangement == Arrangement.Horizontal)
        {
            fx = Lerp(0f, maxX * cellWidth, po.X);
            fy = Lerp(-maxY * cellHeight, 0f, po.Y);
        }
        else
        {
            fx = Lerp(0f, maxY * cellWidth, po.X);
            fy = Lerp(-maxX * cellHeight, 0f, po.Y);
        }
        var shift = new Vector3(fx, fy, 0f);
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var spring = child.GetComponent<SpringPosition>();
            if (spring is not null && spring.Enabled)
            {
                spring.Enabled = false;
                spring.target -= shift;
                spring.Enabled = true;
            }
            else
            {
                child.LocalPosition -= shift;
            }
        }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static float Fit(float min, float max, float viewMin, float viewMax)
    {
        if (max - min > viewMax - viewMin)
        {
            return viewMin - min;
        }
        if (min < viewMin)
        {
            return viewMin - min;
        }
        return max > viewMax ? viewMax - max : 0f;
    }
}
