using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Tessera;

namespace Host.App;

// The console's immediate-mode pass: laid out, hit-tested and drawn in one go on every drawn frame,
// after the views, with the pointer as this frame's input left it. Buttons act on release inside
// them, as immediate-mode buttons do; the title bar drags the window while the button is held.
public sealed partial class GUIDebugManager
{
    const float TitleHeight = 20f;
    const float TextSize = 16f;
    const float LineHeight = 20f;
    const float RowHeight = 100f;
    const float Spacing = 8f;
    const float WheelStep = 3 * LineHeight;

    static readonly ColorRgba WindowFill = new(24, 28, 36, 230);
    static readonly ColorRgba TitleFill = new(48, 56, 72, 255);
    static readonly ColorRgba ListFill = new(12, 14, 18, 255);
    static readonly ColorRgba ControlFill = new(70, 80, 100, 255);
    static readonly ColorRgba ControlHover = new(96, 110, 138, 255);
    static readonly ColorRgba CheckFill = new(120, 200, 120, 255);

    bool _dragging;
    Vector2 _dragOffset;

    /// <summary>The GUI pass of the window's drawing; nothing while no console exists.</summary>
    public static void DrawGUI(IWindow window)
    {
        if (IsValid)
        {
            Instance.OnGUI(window);
        }
    }

    /// <summary>One immediate-mode pass: only in a debug build, while the console is open.</summary>
    internal void OnGUI(IWindow window)
    {
        if (!AppConst.DebugMode || !openState)
        {
            _dragging = false;
            return;
        }
        var pointer = Input.PointerPosition;
        bool released = Input.GetKeyUp(KeyCode.Mouse0);
        Drag(pointer);

        var w = windowRect;
        window.DrawRectangle(w.X, w.Y, w.Width, w.Height, WindowFill);
        window.DrawRectangle(w.X, w.Y, w.Width, TitleHeight, TitleFill);
        var titleExtent = window.MeasureText(DebugWinTitle, TextSize);
        window.DrawText(DebugWinTitle, w.X + (w.Width - titleExtent.X) / 2, w.Y + (TitleHeight - TextSize) / 2, TextSize, ColorRgba.White);

        var list = new ScreenRect(w.X + Edge, w.Y + TitleHeight + Spacing, w.Width - 2 * Edge, w.Height - TitleHeight - RowHeight - Edge - 2 * Spacing);
        DrawList(window, list, pointer);

        float rowY = w.Bottom - Edge - RowHeight;
        var toggleExtent = window.MeasureText(hiddenLabel.Text, TextSize);
        // The toggle keeps its own width; the two buttons share the rest of the row.
        float toggleWidth = toggleExtent.X + TextSize + 3 * Spacing;
        float buttonWidth = Math.Max(0, (w.Width - 2 * Edge - toggleWidth - 2 * Spacing) / 2);
        var clear = new ScreenRect(w.X + Edge, rowY, buttonWidth, RowHeight);
        var close = new ScreenRect(clear.Right + Spacing, rowY, buttonWidth, RowHeight);
        var toggle = new ScreenRect(close.Right + Spacing, rowY, toggleWidth, RowHeight);
        if (Button(window, clear, clearLabel.Text, pointer, released))
        {
            logs.Clear();
            scrollPosition = Vector2.Zero;
        }
        if (Button(window, close, closeLabel.Text, pointer, released))
        {
            openState = false;
        }
        collapse = Toggle(window, toggle, collapse, hiddenLabel.Text, pointer, released);
    }

    void Drag(Vector2 pointer)
    {
        var bar = new ScreenRect(windowRect.X + titleBarRect.X, windowRect.Y + titleBarRect.Y, Math.Min(titleBarRect.Width, windowRect.Width), titleBarRect.Height);
        if (Input.GetKeyDown(KeyCode.Mouse0) && Contains(bar, pointer))
        {
            _dragging = true;
            _dragOffset = pointer - new Vector2(windowRect.X, windowRect.Y);
        }
        if (!_dragging)
        {
            return;
        }
        if (!Input.GetKey(KeyCode.Mouse0))
        {
            _dragging = false;
            return;
        }
        windowRect = windowRect with { X = pointer.X - _dragOffset.X, Y = pointer.Y - _dragOffset.Y };
    }

    void DrawList(IWindow window, ScreenRect list, Vector2 pointer)
    {
        window.DrawRectangle(list.X, list.Y, list.Width, list.Height, ListFill);
        int shown = 0;
        for (int i = 0; i < logs.Count; i++)
        {
            if (!IsHiddenRepeat(i))
            {
                shown++;
            }
        }
        if (Contains(list, pointer))
        {
            scrollPosition.Y -= Input.GetAxis("Mouse ScrollWheel") * WheelStep;
        }
        scrollPosition.Y = Math.Clamp(scrollPosition.Y, 0, Math.Max(0, shown * LineHeight - list.Height));
        int row = 0;
        for (int i = 0; i < logs.Count; i++)
        {
            if (IsHiddenRepeat(i))
            {
                continue;
            }
            float y = list.Y + row * LineHeight - scrollPosition.Y;
            row++;
            // Only whole lines inside the list are drawn: the window has no clipping of its own.
            if (y < list.Y || y + LineHeight > list.Bottom)
            {
                continue;
            }
            window.DrawText(logs[i].Message, list.X + Spacing / 2, y + (LineHeight - TextSize) / 2, TextSize, ColorOf(logs[i].LogType));
        }
    }

    bool Button(IWindow window, ScreenRect rect, string text, Vector2 pointer, bool released)
    {
        bool over = Contains(rect, pointer) && !_dragging;
        window.DrawRectangle(rect.X, rect.Y, rect.Width, rect.Height, over ? ControlHover : ControlFill);
        var extent = window.MeasureText(text, TextSize);
        window.DrawText(text, rect.X + (rect.Width - extent.X) / 2, rect.Y + (rect.Height - extent.Y) / 2, TextSize, ColorRgba.White);
        return over && released;
    }

    bool Toggle(IWindow window, ScreenRect rect, bool value, string text, Vector2 pointer, bool released)
    {
        bool over = Contains(rect, pointer) && !_dragging;
        window.DrawRectangle(rect.X, rect.Y, rect.Width, rect.Height, over ? ControlHover : ControlFill);
        float box = TextSize;
        float boxY = rect.Y + (rect.Height - box) / 2;
        window.DrawRectangle(rect.X + Spacing, boxY, box, box, value ? CheckFill : ListFill);
        window.DrawText(text, rect.X + 2 * Spacing + box, boxY, TextSize, ColorRgba.White);
        return over && released ? !value : value;
    }

    static ColorRgba ColorOf(LogType type) => logTypeColors.TryGetValue(type, out var colour) ? colour : ColorRgba.White;

    static bool Contains(ScreenRect rect, Vector2 point) =>
        point.X >= rect.X && point.X < rect.Right && point.Y >= rect.Y && point.Y < rect.Bottom;
}
