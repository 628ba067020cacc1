using System.Numerics;
using Platform.Engine;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// A grid for long lists: only the rows lying inside its scroll view's visible area, extended by
/// one cell on each side, stay active; the rest are switched off (each row node alone) and keep
/// their cells. The test runs after every layout and every clip movement of the panel. A row held
/// under a touch is left as it is, so a press that scrolls it away is not cut off. Main thread only.
/// </summary>
public sealed class UIGridForLargeList : Grid
{
    [TemplateField]
    public bool cullContent = true;

    [NonCopied]
    internal Node? mTrans;

    [NonCopied]
    internal ScrollView? mScroll;

    [NonCopied]
    internal bool mHorizontal;

    [NonCopied]
    Panel? _panel;

    /// <summary>Finds the panel above and its scroll view; false without one, or when it moves freely.</summary>
    public bool CacheScrollView()
    {
        mTrans = Node;
        _panel = Node.GetComponentInParent<Panel>();
        mScroll = _panel?.Node.GetComponent<ScrollView>();
        if (mScroll is null || mScroll.movement is not (ScrollMovement.Horizontal or ScrollMovement.Vertical))
        {
            return false;
        }
        mHorizontal = mScroll.movement == ScrollMovement.Horizontal;
        return true;
    }

    /// <summary>Called with the panel whenever its clip region moves.</summary>
    public void OnMove(Panel panel)
    {
        if (cullContent)
        {
            CullContent();
        }
    }

    /// <summary>Switches each row on when it lies strictly inside the view extended by one cell, off otherwise.</summary>
    public void CullContent()
    {
        var panel = _panel;
        if (panel is null || !panel.IsAlive)
        {
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        panel.GetWorldCorners(corners);
        var toLocal = Node.WorldToLocal;
        var c0 = Vector3.Transform(corners[0], toLocal);
        var c2 = Vector3.Transform(corners[2], toLocal);
        var centre = (c0 + c2) * 0.5f;
        float lo;
        float hi;
        float shift;
        if (mHorizontal)
        {
            lo = c0.X - cellWidth;
            hi = c2.X + cellWidth;
            shift = panel.clipOffset.X - Node.LocalPosition.X - centre.X;
        }
        else
        {
            lo = c0.Y - cellHeight;
            hi = c2.Y + cellHeight;
            shift = panel.clipOffset.Y - Node.LocalPosition.Y - centre.Y;
        }
        var pressed = UICamera.pressedObject;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            if (!cullContent || IsPressed(child, pressed))
            {
                continue;
            }
            var p = child.LocalPosition;
            float d = (mHorizontal ? p.X : p.Y) + shift;
            bool inside = lo < d && d < hi;
            if (child.ActiveSelf != inside)
            {
                child.SetActive(inside);
            }
        }
    }

    /// <inheritdoc/>
    protected override void Init()
    {
        // The grid's own set-up is replaced, not extended: switched-off rows must keep their cells.
        CacheScrollView();
        onReposition -= CullContent;
        onReposition += CullContent;
        if (_panel is not null)
        {
            _panel.onClipMove -= OnMove;
            _panel.onClipMove += OnMove;
        }
        initialised = true;
        hideInactive = false;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        onReposition -= CullContent;
        if (_panel is not null)
        {
            _panel.onClipMove -= OnMove;
        }
    }

    static bool IsPressed(Node row, Node? pressed) => pressed is not null && (ReferenceEquals(pressed, row) || pressed.IsChildOf(row));
}
