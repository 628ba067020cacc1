using System.Numerics;
using Platform.Engine;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// Shapes a scrolling row or column of the grid on its node: as the list scrolls, each child near
/// the view takes a cross-axis offset, a tilt and a scale from curves over its place in the view
/// (t = 0 at the leading edge extended by half a cell, 1 at the far edge), a carousel or wheel look.
/// <see cref="Reposition"/> measures the list; shapes change only when the scroll view next moves.
/// Main thread only.
/// </summary>
public sealed class GridCurve : Behaviour, IGridCurve
{
    [TemplateField]
    public GridCurveMovement movement = GridCurveMovement.Horizontal;

    [TemplateField]
    public float posValue;

    [TemplateField]
    public AnimationCurve posCurve = AnimationCurve.Linear(0f, 0f, 1f, 0f);

    [TemplateField]
    public float angleValue;

    [TemplateField]
    public AnimationCurve angleCurve = AnimationCurve.Linear(0f, 0f, 1f, 0f);

    [TemplateField]
    public float scaleValue = 1f;

    [TemplateField]
    public AnimationCurve scaleCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f);

    [TemplateField]
    public float posOffset;

    [NonCopied]
    public Node? panelTransform;

    [NonCopied]
    public float uigridPos;

    [NonCopied]
    public float uigridCell;

    [NonCopied]
    public float allScreen;

    [NonCopied]
    public float halfScreen;

    [NonCopied]
    public float startPos;

    [NonCopied]
    public readonly List<Node> childsList = new();

    [NonCopied]
    ScrollView? _scrollView;

    /// <summary>Measures the list and hooks the scroll view's movement; the children keep their shapes until it moves.</summary>
    public void Reposition()
    {
        var scrollView = Node.GetComponentInParent<ScrollView>();
        if (scrollView is null)
        {
            EngineLog.Error("[GridCurve] scrollView == null");
            return;
        }
        var panel = scrollView.Node.GetComponent<Panel>();
        if (panel is null)
        {
            EngineLog.Error("[GridCurve] panel == null");
            return;
        }
        var grid = Node.GetComponent<Grid>();
        if (grid is null)
        {
            EngineLog.Error("[GridCurve] uigrid == null");
            return;
        }
        panelTransform = panel.Node;
        if (_scrollView is not null)
        {
            _scrollView.onMove -= OnScrollViewMoving;
        }
        _scrollView = scrollView;
        scrollView.onMove -= OnScrollViewMoving;
        scrollView.onMove += OnScrollViewMoving;

        childsList.Clear();
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            if (child.ActiveSelf)
            {
                childsList.Add(child);
            }
        }
        if (childsList.Count == 0)
        {
            // Nothing to measure a place in the view from; the last measurements stay.
            EngineLog.Warning("[GridCurve] no active child to lay out");
            return;
        }
        bool horizontal = movement == GridCurveMovement.Horizontal;
        if (horizontal)
        {
            childsList.Sort(static (a, b) => a.LocalPosition.X.CompareTo(b.LocalPosition.X));
            uigridCell = grid.cellWidth;
            allScreen = grid.cellWidth + panel.baseClipRegion.Z;
            startPos = childsList[0].LocalPosition.X;
            uigridPos = Node.LocalPosition.X;
        }
        else
        {
            childsList.Sort(static (a, b) => b.LocalPosition.Y.CompareTo(a.LocalPosition.Y));
            uigridCell = grid.cellHeight;
            allScreen = grid.cellHeight + panel.baseClipRegion.W;
            startPos = childsList[0].LocalPosition.Y;
            uigridPos = Node.LocalPosition.Y;
        }
        halfScreen = allScreen * 0.5f;
    }

    /// <summary>Reshapes the children in and around the view; the scroll view calls it after each move.</summary>
    public void OnScrollViewMoving()
    {
        if (panelTransform is null || !panelTransform.IsAlive || childsList.Count == 0 || uigridCell == 0f)
        {
            return;
        }
        int n = childsList.Count;
        bool horizontal = movement == GridCurveMovement.Horizontal;
        float c = horizontal ? -panelTransform.LocalPosition.X - uigridPos : -panelTransform.LocalPosition.Y - uigridPos;
        int first;
        int last;
        if (horizontal)
        {
            first = Math.Max(0, (int)MathF.Floor((c - halfScreen - startPos) / uigridCell));
            last = Math.Min(n - 1, (int)MathF.Floor((c + halfScreen - startPos) / uigridCell));
        }
        else
        {
            first = Math.Max(0, (int)MathF.Floor(-(c + halfScreen - startPos) / uigridCell));
            last = Math.Min(n - 1, (int)MathF.Floor(-(c - halfScreen - startPos) / uigridCell));
        }
        for (int i = first; i <= last; i++)
        {
            var child = childsList[i];
            if (!child.IsAlive)
            {
                return;
            }
            var p = child.LocalPosition;
            float t;
            if (horizontal)
            {
                t = (p.X - (c - halfScreen)) / allScreen;
                child.LocalPosition = new Vector3(p.X, posCurve.Evaluate(t) * posValue + posOffset, p.Z);
            }
            else
            {
                t = (c + halfScreen - p.Y) / allScreen;
                child.LocalPosition = new Vector3(posCurve.Evaluate(t) * posValue + posOffset, p.Y, p.Z);
            }
            var e = child.LocalEulerAngles;
            child.LocalEulerAngles = new Vector3(e.X, e.Y, angleCurve.Evaluate(t) * angleValue);
            float s = scaleCurve.Evaluate(t) * scaleValue;
            child.LocalScale = new Vector3(s, s, child.LocalScale.Z);
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_scrollView is not null)
        {
            _scrollView.onMove -= OnScrollViewMoving;
            _scrollView = null;
        }
    }
}
