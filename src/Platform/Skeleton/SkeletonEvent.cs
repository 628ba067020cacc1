namespace Platform.Skeleton;

/// <summary>A named moment of an animation, raised to the state's listeners when playback passes it.</summary>
public sealed class SkeletonEvent
{
    public SkeletonEvent(string name, float time, string text = "")
    {
        Name = name ?? string.Empty;
        Time = time;
        Text = text ?? string.Empty;
    }

    public string Name { get; }

    /// <summary>Seconds from the start of its animation.</summary>
    public float Time { get; }

    /// <summary>Free text the animation gives the event ("" when none).</summary>
    public string Text { get; }
}
