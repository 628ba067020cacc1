using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Widgets;

// The one touch, frame by frame. Order inside a frame, which tests and the gesture notices rely
// on: screen size, hover, press, drag (start, step, over/out), release (drag out, drag end, press
// false, then click and double click, or drop), wheel, keys, tooltip. The state is static: there
// is one pointer whatever the number of dispatchers.
public sealed partial class UICamera
{
    enum Evt
    {
        Press,
        Click,
        DoubleClick,
        Hover,
        Select,
        Scroll,
        DragStart,
        Drag,
        DragOver,
        DragOut,
        DragEnd,
        Drop,
        Key,
        Tooltip,
    }

    static readonly KeyCode[] s_keys = BuildKeys();
    static readonly List<Node> s_dragged = new();

    static int s_screenWidth;
    static int s_screenHeight;
    static bool s_havePointer;
    static Vector2 s_lastPos;
    static Node? s_hover;
    static Node? s_selected;
    static bool s_touchActive;
    static Node? s_pressed;
    static Vector2 s_pressPos;
    static double s_pressTime = double.NegativeInfinity;
    static Vector2 s_totalDelta;
    static bool s_dragStarted;
    static Node? s_lastOver;
    static Vector3 s_dragStartWorld;
    static Node? s_lastClick;
    static double s_lastClickTime;
    static double s_restTime;
    static bool s_tooltipShown;

    /// <summary>The node under the pointer while no press is held (the pressed node keeps it meanwhile).</summary>
    public static Node? hoveredObject => Live(s_hover);

    /// <summary>The node that receives keys: the last press went down on it.</summary>
    public static Node? selectedObject
    {
        get => Live(s_selected);
        set => Select(value);
    }

    /// <summary>The node the held press went down on, or null.</summary>
    public static Node? pressedObject => s_touchActive ? Live(s_pressed) : null;

    /// <summary>The nodes being dragged (the one touch's, while its drag lasts).</summary>
    public static IReadOnlyList<Node> draggedObjects => s_dragged;

    /// <summary>Unscaled time (seconds since the engine started) at which the held or last press went down.</summary>
    public static double lastPressTime => s_pressTime;

    /// <summary>Pointer position of the last processed frame, screen pixels from the top-left.</summary>
    public static Vector2 lastTouchPosition => s_lastPos;

    /// <summary>World position (main camera, z 0) of the press that became the current or last drag.</summary>
    public static Vector3 DragStartWorldPosition => s_dragStartWorld;

    /// <summary>Whether the held press went down on that node.</summary>
    public static bool IsPressed(Node go) => s_touchActive && s_pressed is not null && ReferenceEquals(s_pressed, go) && go.IsAlive;

    static void ProcessFrame()
    {
        CheckScreen();
        var pos = Input.PointerPosition;
        if (!s_havePointer)
        {
            s_havePointer = true;
            s_lastPos = pos;
        }
        var delta = pos - s_lastPos;
        s_lastPos = pos;
        var hit = Raycast(pos);

        if (!s_touchActive)
        {
            UpdateHover(hit);
        }
        if (Input.GetKeyDown(KeyCode.Mouse0))
        {
            Press(hit, pos);
        }
        else if (s_touchActive && delta != Vector2.Zero)
        {
            Move(delta, hit);
        }
        if (s_touchActive && Input.GetKeyUp(KeyCode.Mouse0))
        {
            Release(hit);
        }
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel != 0 && hit is not null)
        {
            Notify(hit, Evt.Scroll, f: wheel);
        }
        SendKeys();
        UpdateTooltip(delta);
    }

    static void CheckScreen()
    {
        if (s_screenWidth == Screen.Width && s_screenHeight == Screen.Height)
        {
            return;
        }
        bool first = s_screenWidth == 0;
        s_screenWidth = Screen.Width;
        s_screenHeight = Screen.Height;
        if (!first)
        {
            RaiseScreenResize();
        }
    }

    static void UpdateHover(Node? hit)
    {
        if (ReferenceEquals(Live(s_hover), hit))
        {
            return;
        }
        HideTooltip();
        var old = Live(s_hover);
        s_hover = hit;
        s_restTime = 0;
        if (old is not null)
        {
            Notify(old, Evt.Hover, b: false);
        }
        if (hit is not null)
        {
            Notify(hit, Evt.Hover, b: true);
        }
    }

    static void Press(Node? hit, Vector2 pos)
    {
        HideTooltip();
        s_touchActive = true;
        s_pressed = hit;
        s_pressPos = pos;
        s_pressTime = Time.UnscaledTimeSinceStart;
        s_totalDelta = Vector2.Zero;
        s_dragStarted = false;
        s_lastOver = hit;
        if (hit is not null)
        {
            Notify(hit, Evt.Press, b: true);
            RaisePress(hit, true);
        }
        Select(hit);
    }

    static void Move(Vector2 delta, Node? hit)
    {
        s_totalDelta += delta;
        var pressed = Live(s_pressed);
        if (pressed is null)
        {
            return;
        }
        if (!s_dragStarted)
        {
            if (s_totalDelta.Length() <= DragThreshold)
            {
                return;
            }
            s_dragStarted = true;
            s_dragged.Clear();
            s_dragged.Add(pressed);
            var world = mainCamera?.ScreenToWorldPoint(s_pressPos) ?? Vector3.Zero;
            s_dragStartWorld = new Vector3(world.X, world.Y, 0);
            Notify(pressed, Evt.DragStart);
            RaiseDragStart(pressed);
            // The first step carries the travel under the threshold, so start + steps = pointer.
            delta = s_totalDelta;
        }
        Notify(pressed, Evt.Drag, v: new Vector2(delta.X, -delta.Y));
        if (!ReferenceEquals(Live(s_lastOver), hit))
        {
            var last = Live(s_lastOver);
            if (last is not null)
            {
                Notify(last, Evt.DragOut, other: pressed);
            }
            if (hit is not null)
            {
                Notify(hit, Evt.DragOver, other: pressed);
            }
            s_lastOver = hit;
        }
    }

    static void Release(Node? hit)
    {
        var pressed = Live(s_pressed);
        bool dragged = s_dragStarted;
        s_touchActive = false;
        if (dragged)
        {
            var last = Live(s_lastOver);
            if (last is not null && pressed is not null && !ReferenceEquals(last, pressed))
            {
                Notify(last, Evt.DragOut, other: pressed);
            }
            if (pressed is not null)
            {
                Notify(pressed, Evt.DragEnd);
                RaiseDragEnd(pressed);
            }
        }
        if (pressed is not null)
        {
            Notify(pressed, Evt.Press, b: false);
            RaisePress(pressed, false);
        }
        if (!dragged && pressed is not null && ReferenceEquals(hit, pressed))
        {
            Notify(pressed, Evt.Click);
            double now = Time.UnscaledTimeSinceStart;
            if (ReferenceEquals(Live(s_lastClick), pressed) && now - s_lastClickTime <= DoubleClickInterval)
            {
                Notify(pressed, Evt.DoubleClick);
                s_lastClick = null;
            }
            else
            {
                s_lastClick = pressed;
                s_lastClickTime = now;
            }
        }
        else if (dragged && hit is not null && pressed is not null && !ReferenceEquals(hit, pressed))
        {
            Notify(hit, Evt.Drop, other: pressed);
        }
        s_pressed = null;
        s_lastOver = null;
        s_dragStarted = false;
        s_dragged.Clear();
    }

    static void Select(Node? go)
    {
        var old = Live(s_selected);
        if (ReferenceEquals(old, go))
        {
            return;
        }
        s_selected = go;
        if (old is not null)
        {
            Notify(old, Evt.Select, b: false);
        }
        if (go is not null && go.IsAlive)
        {
            Notify(go, Evt.Select, b: true);
        }
    }

    static void SendKeys()
    {
        var selected = Live(s_selected);
        if (selected is null)
        {
            return;
        }
        for (int i = 0; i < s_keys.Length; i++)
        {
            if (Input.GetKeyDown(s_keys[i]))
            {
                Notify(selected, Evt.Key, key: s_keys[i]);
            }
        }
    }

    static void UpdateTooltip(Vector2 delta)
    {
        var hover = Live(s_hover);
        if (s_touchActive || delta != Vector2.Zero || hover is null)
        {
            HideTooltip();
            s_restTime = 0;
            return;
        }
        if (s_tooltipShown)
        {
            return;
        }
        s_restTime += Time.UnscaledDeltaTime;
        if (s_restTime >= TooltipDelay)
        {
            s_tooltipShown = true;
            Notify(hover, Evt.Tooltip, b: true);
        }
    }

    static void HideTooltip()
    {
        if (!s_tooltipShown)
        {
            return;
        }
        s_tooltipShown = false;
        var hover = Live(s_hover);
        if (hover is not null)
        {
            Notify(hover, Evt.Tooltip, b: false);
        }
    }

    static void Notify(Node go, Evt evt, bool b = false, float f = 0, Vector2 v = default, Node? other = null, KeyCode key = KeyCode.None)
    {
        var components = go.Components;
        // A receiver may add or remove components of its node; walk what is there at each step.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not IUIEventReceiver r || !c.IsAlive || (c is Behaviour behaviour && !behaviour.IsActiveAndEnabled))
            {
                continue;
            }
            switch (evt)
            {
                case Evt.Press: r.OnPress(b); break;
                case Evt.Click: r.OnClick(); break;
                case Evt.DoubleClick: r.OnDoubleClick(); break;
                case Evt.Hover: r.OnHover(b); break;
                case Evt.Select: r.OnSelect(b); break;
                case Evt.Scroll: r.OnScroll(f); break;
                case Evt.DragStart: r.OnDragStart(); break;
                case Evt.Drag: r.OnDrag(v); break;
                case Evt.DragOver: r.OnDragOver(other!); break;
                case Evt.DragOut: r.OnDragOut(other!); break;
                case Evt.DragEnd: r.OnDragEnd(); break;
                case Evt.Drop: r.OnDrop(other!); break;
                case Evt.Key: r.OnKey(key); break;
                case Evt.Tooltip: r.OnTooltip(b); break;
            }
            if (!go.IsAlive)
            {
                return;
            }
        }
    }

    static Node? Live(Node? go) => go is not null && go.IsAlive ? go : null;

    static KeyCode[] BuildKeys()
    {
        var all = Enum.GetValues<KeyCode>();
        var keys = new List<KeyCode>(all.Length);
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i] != KeyCode.None && (all[i] < KeyCode.Mouse0 || all[i] > KeyCode.Mouse2) && !keys.Contains(all[i]))
            {
                keys.Add(all[i]);
            }
        }
        return keys.ToArray();
    }
}
