using System.Numerics;
using Platform.Engine;
using Platform.Scripting;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// Lays its node's children on an arc of <see cref="cellRadius"/>, <see cref="cellDegree"/> apart,
/// each turned so its local up points away from the centre. Angles are degrees from the node's +x
/// axis, growing anticlockwise. Like the widget library's layouts it lays out at start and then on
/// demand, and keeps itself disabled in between ("disabled" reads as "laid out"). Main thread only.
/// </summary>
[ScriptVisible]
public sealed class UIGridCircular : Behaviour
{
    public delegate void OnReposition();

    public enum Direction
    {
        Clockwise = 0,
        AntiClockwise = 1,
    }

    public enum SortPivot
    {
        /// <summary>The first child sits at the start angle.</summary>
        Top = 0,

        /// <summary>The arc is centred on the start angle.</summary>
        Center = 1,
    }

    public OnReposition? onReposition;

    [TemplateField]
    public Direction cellDirection = Direction.Clockwise;

    [TemplateField]
    public SortPivot cellPivot = SortPivot.Top;

    [TemplateField]
    public float startDegree;

    [TemplateField]
    public float cellDegree = 20f;

    [TemplateField]
    public float cellRadius = 100f;

    [TemplateField]
    public bool hideInactive;

    [NonCopied]
    internal bool mReposition;

    [NonCopied]
    internal Panel? mPanel;

    [NonCopied]
    internal bool mInitDone;

    /// <summary>True asks for one layout at the next frame's update; false does nothing.</summary>
    public bool repositionNow
    {
        set
        {
            if (value)
            {
                mReposition = true;
                Enabled = true;
            }
        }
    }

    /// <summary>The direct children the layout places, in child order.</summary>
    public List<Node> GetChildList()
    {
        var list = new List<Node>(Node.ChildCount);
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            if (!hideInactive || child.ActiveSelf)
            {
                list.Add(child);
            }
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

    public void Reposition()
    {
        if (!mInitDone && Node.ActiveInHierarchy)
        {
            Init();
        }
        ResetPosition(GetChildList());
        onReposition?.Invoke();
    }

    public void Init()
    {
        mInitDone = true;
        mPanel = Node.GetComponentInParent<Panel>();
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (!mInitDone)
        {
            Init();
        }
        Reposition();
        Enabled = false;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        Reposition();
        Enabled = false;
    }

    void ResetPosition(List<Node> children)
    {
        mReposition = false;
        float s = startDegree;
        bool clockwise = cellDirection == Direction.Clockwise;
        if (cellPivot == SortPivot.Center)
        {
            float half = cellDegree * (children.Count - 1) * 0.5f;
            s = clockwise ? s + half : s - half;
        }
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            DisableTweener(child.GetComponent<TweenPosition>());
            DisableTweener(child.GetComponent<TweenRotation>());
            float a = clockwise ? s - cellDegree * i : s + cellDegree * i;
            float rad = a * (MathF.PI / 180f);
            child.LocalPosition = new Vector3(MathF.Cos(rad) * cellRadius, MathF.Sin(rad) * cellRadius, child.LocalPosition.Z);
            child.LocalEulerAngles = new Vector3(0f, 0f, a - 90f);
        }
    }

    // A tweener left running would drag the child back off its place on the arc.
    static void DisableTweener(Tweener? tweener)
    {
        if (tweener is not null)
        {
            tweener.Enabled = false;
        }
    }
}
