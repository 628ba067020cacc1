using System.Numerics;
using Platform.Engine;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// On the node that holds a scroll view's items: after each drag it springs the view so the item
/// nearest the clip's centre sits at the centre, calls <see cref="onCenter"/> with that item, and
/// <see cref="onFinished"/> when the spring arrives.
/// </summary>
[ScriptVisible]
public sealed class CenterOnChild : Behaviour
{
    public delegate void OnCenterCallback(Node centeredObject);

    [NonCopied]
    ScrollView? _scrollView;

    [NonCopied]
    SpringPanel? _spring;

    [NonCopied]
    bool _centering;

    [TemplateField]
    public float springStrength = 8f;

    public SpringPanel.OnFinished? onFinished;

    public OnCenterCallback? onCenter;

    /// <summary>The item centred last, or null.</summary>
    public Node? centeredObject { get; private set; }

    /// <summary>Centres on the item nearest the clip's centre now.</summary>
    public void Recenter()
    {
        var view = _scrollView;
        var panel = view?.panel;
        if (view is null || panel is null)
        {
            return;
        }
        var c = view.clipBounds;
        var centre = Vector3.Transform(new Vector3((c.X + c.Z) * 0.5f, (c.Y + c.W) * 0.5f, 0), panel.Node.LocalToWorld);
        Node? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            if (!child.ActiveInHierarchy)
            {
                continue;
            }
            float d = (child.Position - centre).LengthSquared();
            if (d < best)
            {
                best = d;
                nearest = child;
            }
        }
        if (nearest is not null)
        {
            CenterOn(nearest);
        }
    }

    /// <summary>Springs the view so that item sits at the clip's centre.</summary>
    public void CenterOn(Node item)
    {
        var view = _scrollView;
        var panel = view?.panel;
        if (view is null || panel is null)
        {
            return;
        }
        var c = view.clipBounds;
        var panelNode = panel.Node;
        var centre = new Vector2((c.X + c.Z) * 0.5f, (c.Y + c.W) * 0.5f);
        if (!UICamera.ToLocal(panelNode.LocalToWorld, item.Position, out var itemLocal))
        {
            return;
        }
        var offset = centre - itemLocal;
        if (view.movement == ScrollMovement.Horizontal)
        {
            offset.Y = 0;
        }
        else if (view.movement == ScrollMovement.Vertical)
        {
            offset.X = 0;
        }
        var p = panelNode.LocalPosition;
        centeredObject = item;
        var spring = SpringPanel.Begin(panelNode, new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z), springStrength);
        if (!ReferenceEquals(spring, _spring))
        {
            // Beside whatever else listens to the spring; only springs started here count.
            spring.onFinished += OnSpringFinished;
            _spring = spring;
        }
        _centering = true;
        onCenter?.Invoke(item);
    }

    void OnSpringFinished()
    {
        if (!_centering)
        {
            return;
        }
        _centering = false;
        onFinished?.Invoke();
    }

    void OnDragFinished() => Recenter();

    /// <inheritdoc/>
    protected override void Start()
    {
        _scrollView = Node.GetComponentInParent<ScrollView>();
        if (_scrollView is not null)
        {
            _scrollView.onDragFinished += OnDragFinished;
        }
        Recenter();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_scrollView is not null)
        {
            _scrollView.onDragFinished -= OnDragFinished;
        }
        if (_spring is not null)
        {
            _spring.onFinished -= OnSpringFinished;
        }
    }
}
