using Platform.Engine;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// Base of the layouts that place their node's children. A layout runs when the component starts
/// and again after <see cref="repositionNow"/> is set; after each run the component disables
/// itself, so "disabled" reads as "laid out". <see cref="onReposition"/> runs after every layout.
/// </summary>
[ScriptVisible]
public abstract class WidgetContainer : Behaviour
{
    public delegate void OnReposition();

    [NonCopied]
    bool _initialised;

    [NonCopied]
    bool _reposition;

    /// <summary>Leave inactive children out of the layout.</summary>
    [TemplateField]
    public bool hideInactive = true;

    public OnReposition? onReposition;

    /// <summary>Asks for a layout at the next frame (re-enabling the component).</summary>
    public bool repositionNow
    {
        get => _reposition;
        set
        {
            if (value)
            {
                _reposition = true;
                Enabled = true;
            }
        }
    }

    /// <summary>The children the layout places, in layout order.</summary>
    public virtual List<Node> GetChildList()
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

    /// <summary>Places the children now and calls <see cref="onReposition"/>.</summary>
    public void Reposition()
    {
        if (!_initialised)
        {
            Init();
        }
        _reposition = false;
        OnBeforeLayout();
        Layout(GetChildList());
        OnAfterLayout();
        onReposition?.Invoke();
    }

    /// <summary>Called by <see cref="Reposition"/> before the child list is taken (a layout's switches that change its order).</summary>
    protected virtual void OnBeforeLayout()
    {
    }

    /// <summary>Called by <see cref="Reposition"/> after the layout, before <see cref="onReposition"/>.</summary>
    protected virtual void OnAfterLayout()
    {
    }

    /// <summary>Whether the one-time set-up ran.</summary>
    protected bool initialised
    {
        get => _initialised;
        set => _initialised = value;
    }

    /// <summary>One-time set-up before the first layout.</summary>
    protected virtual void Init() => _initialised = true;


    protected abstract void Layout(List<Node> children);

    /// <inheritdoc/>
    protected override void Start()
    {
        Reposition();
        Enabled = false;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        Reposition();
        Enabled = false;
    }
}
