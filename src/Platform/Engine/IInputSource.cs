using System.Numerics;

namespace Platform.Engine;

/// <summary>Where input comes from: the window's devices, or a test driver. Read once per frame.</summary>
public interface IInputSource
{
    bool IsKeyDown(KeyCode key);

    /// <summary>Pointer position in screen pixels, origin at the top left.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>Wheel movement since the previous frame (positive: away from the user).</summary>
    float WheelDelta { get; }

    /// <summary>The next character typed since the previous read, or 0 when none is waiting.</summary>
    int ReadCharacter() => 0;
}
