using System.Numerics;
using Platform.Engine;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// Turns the pointer and key events of its node into multicast fields others subscribe to. A node
/// with a listener and a widget takes the pointer even without a <see cref="BoxCollider"/>: the
/// widget's rectangle is then the hit area.
/// </summary>
[ScriptVisible]
public sealed class EventListener : Behaviour, IUIEventReceiver
{
    public delegate void VoidDelegate(Node go);

    public delegate void BoolDelegate(Node go, bool state);

    public delegate void FloatDelegate(Node go, float delta);

    public delegate void VectorDelegate(Node go, Vector2 delta);

    public delegate void ObjectDelegate(Node go, Node obj);

    public delegate void KeyCodeDelegate(Node go, KeyCode key);

    public VoidDelegate? onClick;

    public VoidDelegate? onDoubleClick;

    public BoolDelegate? onHover;

    public BoolDelegate? onPress;

    public BoolDelegate? onSelect;

    public FloatDelegate? onScroll;

    /// <summary>Each drag step's movement in screen pixels (y up); the first step carries the movement since the press.</summary>
    public VectorDelegate? onDrag;

    /// <summary>The world x and y (UI camera, z 0) of the press that became the drag.</summary>
    public VectorDelegate? onDragStart;

    public VoidDelegate? onDragOver;

    public VoidDelegate? onDragOut;

    public VoidDelegate? onDragEnd;

    public ObjectDelegate? onDrop;

    public KeyCodeDelegate? onKey;

    public BoolDelegate? onTooltip;

    /// <summary>The node's listener, added when it has none.</summary>
    public static EventListener Get(Node go) => go.GetComponent<EventListener>() ?? go.AddComponent<EventListener>();

    void IUIEventReceiver.OnPress(bool pressed) => onPress?.Invoke(Node, pressed);

    void IUIEventReceiver.OnClick() => onClick?.Invoke(Node);

    void IUIEventReceiver.OnDoubleClick() => onDoubleClick?.Invoke(Node);

    void IUIEventReceiver.OnHover(bool hovered) => onHover?.Invoke(Node, hovered);

    void IUIEventReceiver.OnSelect(bool selected) => onSelect?.Invoke(Node, selected);

    void IUIEventReceiver.OnScroll(float delta) => onScroll?.Invoke(Node, delta);

    void IUIEventReceiver.OnDragStart()
    {
        var start = UICamera.DragStartWorldPosition;
        onDragStart?.Invoke(Node, new Vector2(start.X, start.Y));
    }

    void IUIEventReceiver.OnDrag(Vector2 delta) => onDrag?.Invoke(Node, delta);

    void IUIEventReceiver.OnDragOver(Node dragged) => onDragOver?.Invoke(Node);

    void IUIEventReceiver.OnDragOut(Node dragged) => onDragOut?.Invoke(Node);

    void IUIEventReceiver.OnDragEnd() => onDragEnd?.Invoke(Node);

    void IUIEventReceiver.OnDrop(Node dropped) => onDrop?.Invoke(Node, dropped);

    void IUIEventReceiver.OnKey(KeyCode key) => onKey?.Invoke(Node, key);

    void IUIEventReceiver.OnTooltip(bool show) => onTooltip?.Invoke(Node, show);

    /// <inheritdoc/>
    protected override void Awake() => UICamera.AddTarget(this);

    /// <inheritdoc/>
    protected override void OnDestroy() => UICamera.RemoveTarget(this);
}
