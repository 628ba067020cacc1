namespace Platform.Skeleton;

/// <summary>One named animation of a skeleton: its length, the slot timelines and the events in time order.</summary>
public sealed class SkeletonAnimationClip
{
    public SkeletonAnimationClip(string name, float duration, IReadOnlyList<SkeletonTimeline> timelines, IReadOnlyList<SkeletonEvent> events)
        : this(name, duration, timelines, [], events)
    {
    }

    public SkeletonAnimationClip(string name, float duration, IReadOnlyList<SkeletonTimeline> timelines, IReadOnlyList<SkeletonAttachmentTimeline> attachmentTimelines, IReadOnlyList<SkeletonEvent> events)
    {
        ArgumentNullException.ThrowIfNull(timelines);
        ArgumentNullException.ThrowIfNull(attachmentTimelines);
        ArgumentNullException.ThrowIfNull(events);
        Name = name ?? string.Empty;
        Duration = Math.Max(0f, duration);
        Timelines = timelines;
        AttachmentTimelines = attachmentTimelines;
        var sorted = events.ToArray();
        // Stable: events at the same moment keep the order they were given in.
        Events = sorted.OrderBy(static e => e.Time).ToArray();
    }

    /// <summary>What a track plays while it fades back to the set-up pose: nothing, for no time.</summary>
    public static SkeletonAnimationClip Empty { get; } = new("<empty>", 0f, [], [], []);

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Duration { get; }

    public IReadOnlyList<SkeletonTimeline> Timelines { get; }

    public IReadOnlyList<SkeletonAttachmentTimeline> AttachmentTimelines { get; }

    public IReadOnlyList<SkeletonEvent> Events { get; }
}
