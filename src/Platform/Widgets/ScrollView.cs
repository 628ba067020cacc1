using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// Moves a clipped panel's content under the pointer. The view sits on the panel's node: a drag
/// moves the node and offsets the clip back by the same amount, so the clip stays put on screen
/// while the widgets below slide. Released with speed, the content keeps moving and slows down
/// (momentum); content dragged or thrown past its ends springs back so it covers the clip again.
/// Notices, all on the main thread from the dispatcher's or this view's per-frame step:
/// <see cref="onDragStarted"/>, <see cref="onDragFinished"/>, <see cref="onMomentumMove"/> each
/// frame the content coasts, <see cref="onStoppedMoving"/> once coasting or springing ends,
/// <see cref="onSpringDirection"/> when a release starts a spring back (which end it left),
/// <see cref="onContentGoToEnd"/> when coasting content runs into an end, and <see cref="onMove"/>
/// after every move of the content (drag, coast, spring).
/// </summary>
[ScriptVisible]
public class ScrollView : Behaviour, IUIEventReceiver
{
    public delegate void OnDragNotification();

    public delegate void OnSpringDirectionNotification(SpringDirection direction);

    /// <summary>How fast coasting slows: the speed falls by e every 1/9 s.</summary>
    const float Dampening = 9f;

    /// <summary>Below this (design units a second) coasting stops.</summary>
    const float StopSpeed = 20f;

    /// <summary>A release this long after the last drag step is a stop, not a flick.</summary>
    const double FlickWindow = 0.1;

    [NonCopied]
    double _lastDragTime;

    [NonCopied]
    Panel? _panel;

    [NonCopied]
    bool _pressed;

    [NonCopied]
    bool _dragging;

    [NonCopied]
    bool _coasting;

    [NonCopied]
    bool _springing;

    [NonCopied]
    Vector2 _momentum;

    [TemplateField]
    public ScrollMovement movement = ScrollMovement.Horizontal;

    [TemplateField]
    public Vector2 customMovement = new(1, 0);

    /// <summary>Keep the content covering the clip: pulls past an end give half and spring back.</summary>
    [TemplateField]
    public bool restrictWithinPanel = true;

    /// <summary>Wheel to movement: design units a second per wheel step.</summary>
    [TemplateField]
    public float scrollWheelFactor = 600f;

    public OnDragNotification? onDragStarted;

    public OnDragNotification? onDragFinished;

    public OnDragNotification? onMomentumMove;

    public OnDragNotification? onStoppedMoving;

    public OnSpringDirectionNotification? onSpringDirection;

    public OnSpringDirectionNotification? onContentGoToEnd;

    /// <summary>Called after each move of the content, whatever moved it (layouts that follow the scrolling listen).</summary>
    public OnDragNotification? onMove;

    public Panel? panel => _panel is { IsAlive: true } ? _panel : _panel = Node.GetComponent<Panel>();

    public bool isDragging => _dragging;

    /// <summary>Speed of the content in design units a second while it coasts.</summary>
    public Vector2 currentMomentum => _momentum;

    /// <summary>The content's bounds in the panel's local units (min x, min y, max x, max y).</summary>
    public virtual Vector4 bounds
    {
        get
        {
            WidgetBounds.CalculateRelative(Node, Node, includeInactive: false, out var min, out var max);
            return new Vector4(min.X, min.Y, max.X, max.Y);
        }
    }

    /// <summary>The clip region in the panel's local units (min x, min y, max x, max y).</summary>
    public Vector4 clipBounds
    {
        get
        {
            var p = panel;
            if (p is null)
            {
                return Vector4.Zero;
            }
            var r = p.baseClipRegion;
            float cx = r.X + p.clipOffset.X;
            float cy = r.Y + p.clipOffset.Y;
            return new Vector4(cx - r.Z * 0.5f, cy - r.W * 0.5f, cx + r.Z * 0.5f, cy + r.W * 0.5f);
        }
    }

    bool CanMoveX => movement is ScrollMovement.Horizontal or ScrollMovement.Unrestricted || (movement == ScrollMovement.Custom && customMovement.X != 0);

    bool CanMoveY => movement is ScrollMovement.Vertical or ScrollMovement.Unrestricted || (movement == ScrollMovement.Custom && customMovement.Y != 0);

    /// <summary>The movement that would bring the content back over the clip, in local units.</summary>
    public Vector2 CalculateConstrainOffset()
    {
        var b = bounds;
        var c = clipBounds;
        float dx = CanMoveX ? Constrain(b.X, b.Z, c.X, c.Z, alignMin: true) : 0;
        float dy = CanMoveY ? Constrain(b.Y, b.W, c.Y, c.W, alignMin: false) : 0;
        return new Vector2(dx, dy);
    }

    /// <summary>Moves the content by a local offset, keeping the clip where it is on screen.</summary>
    public void MoveRelative(Vector2 offset)
    {
        if (offset == Vector2.Zero)
        {
            return;
        }
        var p = Node.LocalPosition;
        Node.LocalPosition = new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z);
        var pn = panel;
        if (pn is not null)
        {
            pn.clipOffset -= offset;
            pn.NotifyClipMoved();
        }
        onMove?.Invoke();
    }

    /// <summary>Springs the content back over the clip when it is off; answers whether it had to.</summary>
    public bool RestrictWithinBounds(bool instant)
    {
        var offset = CalculateConstrainOffset();
        if (offset.LengthSquared() < 0.25f)
        {
            return false;
        }
        _momentum = Vector2.Zero;
        _coasting = false;
        if (instant)
        {
            MoveRelative(offset);
            return true;
        }
        var p = Node.LocalPosition;
        SpringPanel.Begin(Node, new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z), 13f);
        _springing = true;
        return true;
    }

    public void Press(bool pressed)
    {
        _pressed = pressed;
        if (pressed)
        {
            _momentum = Vector2.Zero;
            _coasting = false;
            var spring = Node.GetComponent<SpringPanel>();
            if (spring is not null)
            {
                spring.Enabled = false;
            }
            _springing = false;
            return;
        }
        bool wasDragging = _dragging;
        _dragging = false;
        if (wasDragging)
        {
            onDragFinished?.Invoke();
        }
        if (Time.UnscaledTimeSinceStart - _lastDragTime > FlickWindow)
        {
            _momentum = Vector2.Zero;
        }
        var offset = restrictWithinPanel ? CalculateConstrainOffset() : Vector2.Zero;
        if (offset.LengthSquared() >= 0.25f)
        {
            onSpringDirection?.Invoke(DirectionOf(offset));
            RestrictWithinBounds(instant: false);
        }
        else if (_momentum.Length() > StopSpeed)
        {
            _coasting = true;
        }
        else
        {
            _momentum = Vector2.Zero;
            if (wasDragging)
            {
                onStoppedMoving?.Invoke();
            }
        }
    }

    public void DragStarted()
    {
        _dragging = true;
        onDragStarted?.Invoke();
    }

    /// <summary>One drag step in screen pixels (y up).</summary>
    public void Drag(Vector2 screenDelta)
    {
        if (!_pressed)
        {
            return;
        }
        if (!_dragging)
        {
            DragStarted();
        }
        var offset = ToLocalDelta(screenDelta);
        if (restrictWithinPanel && CalculateConstrainOffset() != Vector2.Zero)
        {
            // Past an end the content follows at half the pointer's speed.
            offset *= 0.5f;
        }
        MoveRelative(offset);
        float dt = MathF.Max(Time.UnscaledDeltaTime, 1f / 120f);
        _momentum = Vector2.Lerp(_momentum, offset / dt, 0.5f);
        _lastDragTime = Time.UnscaledTimeSinceStart;
    }

    public void Scroll(float delta)
    {
        if (!CanMoveY && !CanMoveX)
        {
            return;
        }
        var push = CanMoveY ? new Vector2(0, -delta * scrollWheelFactor) : new Vector2(delta * scrollWheelFactor, 0);
        _momentum += push;
        _coasting = true;
    }

    void IUIEventReceiver.OnPress(bool pressed) => Press(pressed);

    void IUIEventReceiver.OnDragStart() => DragStarted();

    void IUIEventReceiver.OnDrag(Vector2 delta) => Drag(delta);

    void IUIEventReceiver.OnScroll(float delta) => Scroll(delta);

    /// <inheritdoc/>
    protected override void Awake() => UICamera.AddTarget(this);

    /// <inheritdoc/>
    protected override void OnDestroy() => UICamera.RemoveTarget(this);

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (_springing)
        {
            var spring = Node.GetComponent<SpringPanel>();
            if (spring is null || !spring.Enabled)
            {
                _springing = false;
                onStoppedMoving?.Invoke();
            }
            return;
        }
        if (!_coasting || _pressed)
        {
            return;
        }
        float dt = Time.UnscaledDeltaTime;
        MoveRelative(_momentum * dt);
        _momentum *= MathF.Exp(-Dampening * dt);
        onMomentumMove?.Invoke();
        if (restrictWithinPanel)
        {
            var offset = CalculateConstrainOffset();
            if (offset.LengthSquared() >= 0.25f)
            {
                onContentGoToEnd?.Invoke(DirectionOf(offset));
                RestrictWithinBounds(instant: false);
                return;
            }
        }
        if (_momentum.Length() < StopSpeed)
        {
            _momentum = Vector2.Zero;
            _coasting = false;
            onStoppedMoving?.Invoke();
        }
    }

    Vector2 ToLocalDelta(Vector2 screenDelta)
    {
        var camera = UICamera.mainCamera;
        float size = camera is null || camera.orthographicSize <= 0 ? 1f : camera.orthographicSize;
        float worldPerPixel = 2f * size / Math.Max(1, Screen.Height);
        var worldDelta = screenDelta * worldPerPixel;
        var parent = Node.Parent;
        Vector2 local = worldDelta;
        if (parent is not null)
        {
            var m = parent.LocalToWorld;
            m.M41 = 0;
            m.M42 = 0;
            UICamera.ToLocal(m, new Vector3(worldDelta, 0), out local);
        }
        if (movement == ScrollMovement.Horizontal)
        {
            local.Y = 0;
        }
        else if (movement == ScrollMovement.Vertical)
        {
            local.X = 0;
        }
        else if (movement == ScrollMovement.Custom)
        {
            local *= customMovement;
        }
        return local;
    }

    /// <summary>
    /// Which end an offset pulls in: content moving up or left to cover the clip had left its head
    /// (top or left) open; down or right, its tail.
    /// </summary>
    SpringDirection DirectionOf(Vector2 offset)
    {
        if (CanMoveY && MathF.Abs(offset.Y) >= MathF.Abs(offset.X))
        {
            return offset.Y > 0 ? SpringDirection.Head : SpringDirection.Tail;
        }
        return offset.X < 0 ? SpringDirection.Head : SpringDirection.Tail;
    }

    /// <summary>
    /// The move along one axis that makes content (cmin..cmax) cover a clip (vmin..vmax); content
    /// smaller than the clip aligns to the head (left, or top).
    /// </summary>
    static float Constrain(float contentMin, float contentMax, float viewMin, float viewMax, bool alignMin)
    {
        if (contentMax - contentMin <= viewMax - viewMin)
        {
            return alignMin ? viewMin - contentMin : viewMax - contentMax;
        }
        if (contentMin > viewMin)
        {
            return viewMin - contentMin;
        }
        if (contentMax < viewMax)
        {
            return viewMax - contentMax;
        }
        return 0;
    }
}
