using System.Numerics;

namespace Platform.Engine;

/// <summary>
/// An input source that tests drive: keys held, pointer position, wheel; read by the next frame.
/// Presses and releases are reported as changes in order, so a tap (down and up before the next
/// frame) counts as a press the way it does with a real keyboard.
/// </summary>
public sealed class SimulatedInput : IInputSource
{
    readonly HashSet<KeyCode> _down = new();
    readonly Queue<int> _typed = new();
    readonly Queue<KeyChange> _changes = new();
    float _wheel;

    public Vector2 PointerPosition { get; set; }

    public float WheelDelta => _wheel;

    public bool ReportsKeyChanges => true;

    public bool IsKeyDown(KeyCode key) => _down.Contains(key);

    public void Press(KeyCode key)
    {
        if (_down.Add(key))
        {
            _changes.Enqueue(new KeyChange(key, true));
        }
    }

    public void Release(KeyCode key)
    {
        if (_down.Remove(key))
        {
            _changes.Enqueue(new KeyChange(key, false));
        }
    }

    /// <summary>Down and up again before the next frame reads the source.</summary>
    public void Tap(KeyCode key)
    {
        Press(key);
        Release(key);
    }

    public bool TryReadKeyChange(out KeyChange change) => _changes.TryDequeue(out change);

    /// <summary>Wheel movement that the next frame reads once.</summary>
    public void Scroll(float delta) => _wheel += delta;

    /// <summary>Characters that the next frame reads as typed text.</summary>
    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            _typed.Enqueue(rune.Value);
        }
    }

    public int ReadCharacter() => _typed.Count == 0 ? 0 : _typed.Dequeue();

    internal void ConsumeWheel() => _wheel = 0;
}
