using System.Numerics;
using Platform.Engine;
using Raylib_cs;

namespace Platform.Rendering;

/// <summary>Keys, pointer and wheel read from the raylib window. Main thread only, while the window is open.</summary>
public sealed class RaylibInput : IInputSource
{
    public Vector2 PointerPosition => Raylib.GetMousePosition();

    public float WheelDelta => Raylib.GetMouseWheelMove();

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
