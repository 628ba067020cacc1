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

    /// <summary>
    /// Whether the source reports key and button changes (<see cref="TryReadKeyChange"/>) rather
    /// than only their state. The changes are then the state, and a press released before the
    /// next frame still counts as a press.
    /// </summary>
    bool ReportsKeyChanges => false;

    /// <summary>The next key or button change since the previous frame's reads, oldest first; false when none is left.</summary>
    bool TryReadKeyChange(out KeyChange change)
    {
        change = default;
        return false;
    }
}
