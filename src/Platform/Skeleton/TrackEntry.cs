namespace Platform.Skeleton;

/// <summary>An animation playing on one track of a <see cref="SkeletonAnimationState"/>.</summary>
public sealed class TrackEntry
{
    internal int NextEvent;

    // Set until the first update: an animation set during a frame shows its start in that frame,
    // and its time counts from the next one (the first frame's time would otherwise include
    // whatever loading came before it).
    internal bool Fresh = true;

    internal TrackEntry(int trackIndex, SkeletonAnimationClip animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }

    public SkeletonAnimationClip Animation { get; }

    public bool Loop { get; }

    /// <summary>Seconds played, past the end too.</summary>
    public float TrackTime { get; internal set; }

    /// <summary>
    /// The moment of the animation shown: a looping animation wraps around, one that plays once
    /// holds its last frame from its end on.
    /// </summary>
    public float AnimationTime
    {
        get
        {
            float duration = Animation.Duration;
            if (duration <= 0)
            {
                return 0f;
            }
            return Loop ? TrackTime % duration : Math.Min(TrackTime, duration);
        }
    }

    /// <summary>A once-only animation has reached its end.</summary>
    public bool IsComplete => !Loop && TrackTime >= Animation.Duration;
}
