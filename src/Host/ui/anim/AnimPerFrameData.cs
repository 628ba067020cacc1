namespace Host.UI;

/// <summary>One frame of a frame animation: the sprite shown and how long it stays before the next.</summary>
public sealed class AnimPerFrameData
{
    public AnimPerFrameData(string name, float delta)
    {
        Name = name ?? string.Empty;
        Delta = delta;
    }

    /// <summary>The sprite's name in the animation's atlas.</summary>
    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Delta { get; }
}
