using System.Numerics;

namespace Platform.Engine;

/// <summary>An input source that tests drive: keys held, pointer position, wheel; read by the next frame.</summary>
public sealed class SimulatedInput : IInputSource
{
    readonly HashSet<KeyCode> _down = new();
    readonly Queue<int> _typed = new();
    float _wheel;

    public Vector2 PointerPosition { get; set; }

    public float WheelDelta => _wheel;

    public bool IsKeyDown(KeyCode key) => _down.Contains(key);

    public void Press(KeyCode key) => _down.Add(key);

    public void Release(KeyCode key) => _down.Remove(key);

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
