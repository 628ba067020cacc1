using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Engine;
using Raylib_cs;

namespace Platform.Rendering;

/// <summary>
/// Keys, pointer and wheel read from the raylib window. Main thread only, while the window is open.
/// </summary>
/// <remarks>
/// Key and button state is reported as changes, so a tap whose press and release both fall between
/// two frames still arrives as a press (the engine's input then holds it down for one frame).
/// Keys come from raylib's queue of pressed keys, in order, with releases found by comparing the
/// keys' state with what was reported. Mouse buttons come from the window's own button events,
/// through a callback set in front of raylib's in its built-in GLFW (see <see cref="HooksButtons"/>);
/// where that cannot be set up, the buttons' state is compared frame by frame, and a click
/// shorter than a frame can be missed.
/// </remarks>
public sealed unsafe class RaylibInput : IInputSource
{
    // GLFW's button numbers: 0 left, 1 right, 2 middle; its actions: 0 release, 1 press.
    const int ButtonCount = 3;
    const int MaxQueuedButtons = 64;

    static readonly KeyCode[] s_keyboard = BuildKeyboard();
    static readonly KeyCode[] s_fromRaylib = BuildFromRaylib();
    static readonly KeyChange[] s_buttonQueue = new KeyChange[MaxQueuedButtons];
    static int s_buttonCount;
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_raylibButtons;

    readonly bool[] _down = new bool[512];
    readonly Queue<KeyChange> _changes = new();
    bool _gathered;

    /// <summary>Reads the open window's devices; call after the window is open.</summary>
    public RaylibInput()
    {
        HooksButtons = HookButtons();
        if (!HooksButtons)
        {
            EngineLog.Info("Input: mouse buttons are read by state once a frame (the window's button events cannot be reached)");
        }
    }

    /// <summary>Whether mouse buttons come from the window's events (every click counts) rather than from their state each frame.</summary>
    public bool HooksButtons { get; }

    public Vector2 PointerPosition => Raylib.GetMousePosition();

    public float WheelDelta => Raylib.GetMouseWheelMove();

    /// <inheritdoc/>
    public bool ReportsKeyChanges => true;

    /// <inheritdoc/>
    public int ReadCharacter() => Raylib.GetCharPressed();

    public bool IsKeyDown(KeyCode key)
    {
        switch (key)
        {
            case KeyCode.Mouse0:
                return Raylib.IsMouseButtonDown(MouseButton.Left);
            case KeyCode.Mouse1:
                return Raylib.IsMouseButtonDown(MouseButton.Right);
            case KeyCode.Mouse2:
                return Raylib.IsMouseButtonDown(MouseButton.Middle);
        }
        var k = ToRaylib(key);
        return k != KeyboardKey.Null && Raylib.IsKeyDown(k);
    }

    /// <inheritdoc/>
    public bool TryReadKeyChange(out KeyChange change)
    {
        // The first read of a frame gathers what the window saw since the last frame; the read
        // that finds nothing left ends the frame's reads.
        if (!_gathered)
        {
            _gathered = true;
            Gather();
        }
        if (_changes.TryDequeue(out change))
        {
            return true;
        }
        _gathered = false;
        return false;
    }

    void Gather()
    {
        // Presses in the order they came; a press of a key still held down here was a release and
        // a press in between, and both are told.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = (uint)code < (uint)s_fromRaylib.Length ? s_fromRaylib[code] : KeyCode.None;
            if (key == KeyCode.None)
            {
                continue;
            }
            if (_down[(int)key])
            {
                Report(key, false);
            }
            Report(key, true);
        }
        if (HooksButtons)
        {
            for (int i = 0; i < s_buttonCount; i++)
            {
                var c = s_buttonQueue[i];
                if (_down[(int)c.Key] != c.Down)
                {
                    Report(c.Key, c.Down);
                }
            }
            s_buttonCount = 0;
        }
        else
        {
            ReportState(KeyCode.Mouse0, Raylib.IsMouseButtonDown(MouseButton.Left));
            ReportState(KeyCode.Mouse1, Raylib.IsMouseButtonDown(MouseButton.Right));
            ReportState(KeyCode.Mouse2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        }
        // Releases (and presses the queue had no room for) from the keys' state now.
        for (int i = 0; i < s_keyboard.Length; i++)
        {
            ReportState(s_keyboard[i], Raylib.IsKeyDown(ToRaylib(s_keyboard[i])));
        }
    }

    void ReportState(KeyCode key, bool down)
    {
        if (_down[(int)key] != down)
        {
            Report(key, down);
        }
    }

    void Report(KeyCode key, bool down)
    {
        _down[(int)key] = down;
        _changes.Enqueue(new KeyChange(key, down));
    }

    // Puts a button callback in front of raylib's, in the window's GLFW, so every press and
    // release is queued in order; raylib's own callback still runs after it.
    static bool HookButtons()
    {
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero)
        {
            return false;
        }
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            || !NativeLibrary.TryGetExport(raylib, "GetWindowHandle", out var exported))
        {
            return false;
        }
        var set = NativeSymbols.Find(exported, "GetWindowHandle", "glfwSetMouseButtonCallback");
        if (set == IntPtr.Zero)
        {
            return false;
        }
        var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)set;
        delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> ours = &OnButton;
        var previous = setCallback(window, (IntPtr)ours);
        if (previous != (IntPtr)ours)
        {
            // Set once per window: a second reader of the same window finds its own callback there.
            s_raylibButtons = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
            s_buttonCount = 0;
        }
        return true;
    }

    // Called by GLFW inside raylib's event polling, on the main thread. Nothing may unwind from here.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if ((uint)button < ButtonCount && (action == 0 || action == 1) && s_buttonCount < MaxQueuedButtons)
        {
            s_buttonQueue[s_buttonCount++] = new KeyChange(KeyCode.Mouse0 + button, action == 1);
        }
        if (s_raylibButtons != null)
        {
            s_raylibButtons(window, button, action, mods);
        }
    }

    static KeyCode[] BuildKeyboard()
    {
        var all = Enum.GetValues<KeyCode>();
        var keys = new List<KeyCode>();
        for (int i = 0; i < all.Length; i++)
        {
            if (ToRaylib(all[i]) != KeyboardKey.Null && !keys.Contains(all[i]))
            {
                keys.Add(all[i]);
            }
        }
        return keys.ToArray();
    }

    static KeyCode[] BuildFromRaylib()
    {
        var map = new KeyCode[400];
        var keys = BuildKeyboard();
        for (int i = 0; i < keys.Length; i++)
        {
            int code = (int)ToRaylib(keys[i]);
            if ((uint)code < (uint)map.Length && map[code] == KeyCode.None)
            {
                map[code] = keys[i];
            }
        }
        return map;
    }

    /// <summary>The raylib key of an engine key code (GLFW numbering), or Null when raylib has none.</summary>
    public static KeyboardKey ToRaylib(KeyCode key)
    {
        int code = (int)key;
        if (key >= KeyCode.A && key <= KeyCode.Z)
        {
            return (KeyboardKey)(code - 32);
        }
        if ((key >= KeyCode.Alpha0 && key <= KeyCode.Alpha9) || key is KeyCode.Space or KeyCode.Quote or KeyCode.Comma
            or KeyCode.Minus or KeyCode.Period or KeyCode.Slash or KeyCode.Semicolon or KeyCode.Equals
            or KeyCode.LeftBracket or KeyCode.Backslash or KeyCode.RightBracket or KeyCode.BackQuote)
        {
            return (KeyboardKey)code;
        }
        if (key >= KeyCode.F1 && key <= KeyCode.F12)
        {
            return KeyboardKey.F1 + (code - (int)KeyCode.F1);
        }
        if (key >= KeyCode.Keypad0 && key <= KeyCode.Keypad9)
        {
            return KeyboardKey.Kp0 + (code - (int)KeyCode.Keypad0);
        }
        return key switch
        {
            KeyCode.Escape => KeyboardKey.Escape,
            KeyCode.Return => KeyboardKey.Enter,
            KeyCode.Tab => KeyboardKey.Tab,
            KeyCode.Backspace => KeyboardKey.Backspace,
            KeyCode.Insert => KeyboardKey.Insert,
            KeyCode.Delete => KeyboardKey.Delete,
            KeyCode.RightArrow => KeyboardKey.Right,
            KeyCode.LeftArrow => KeyboardKey.Left,
            KeyCode.DownArrow => KeyboardKey.Down,
            KeyCode.UpArrow => KeyboardKey.Up,
            KeyCode.PageUp => KeyboardKey.PageUp,
            KeyCode.PageDown => KeyboardKey.PageDown,
            KeyCode.Home => KeyboardKey.Home,
            KeyCode.End => KeyboardKey.End,
            KeyCode.CapsLock => KeyboardKey.CapsLock,
            KeyCode.ScrollLock => KeyboardKey.ScrollLock,
            KeyCode.Numlock => KeyboardKey.NumLock,
            KeyCode.Pause => KeyboardKey.Pause,
            KeyCode.KeypadPeriod => KeyboardKey.KpDecimal,
            KeyCode.KeypadDivide => KeyboardKey.KpDivide,
            KeyCode.KeypadMultiply => KeyboardKey.KpMultiply,
            KeyCode.KeypadMinus => KeyboardKey.KpSubtract,
            KeyCode.KeypadPlus => KeyboardKey.KpAdd,
            KeyCode.KeypadEnter => KeyboardKey.KpEnter,
            KeyCode.KeypadEquals => KeyboardKey.KpEqual,
            KeyCode.LeftShift => KeyboardKey.LeftShift,
            KeyCode.RightShift => KeyboardKey.RightShift,
            KeyCode.LeftControl => KeyboardKey.LeftControl,
            KeyCode.RightControl => KeyboardKey.RightControl,
            KeyCode.LeftAlt => KeyboardKey.LeftAlt,
            KeyCode.RightAlt => KeyboardKey.RightAlt,
            _ => KeyboardKey.Null,
        };
    }
}
