using Platform.Scripting;

namespace Platform.Skeleton;

/// <summary>
/// An animation set or queued on one track of a <see cref="SkeletonAnimationState"/>, or the empty
/// animation that fades the track out. Its time counts from the update in which it begins.
/// </summary>
[ScriptVisible]
public sealed class TrackEntry : ISkeletonTrackEntry
{
    internal int NextEvent;

    // Set until the first update: an animation set during a frame shows its start in that frame,
    // and its time counts from the next one (the first frame's time would otherwise include
    // whatever loading came before it). Entries that follow a queued one never are.
    internal bool Fresh = true;

    internal bool CompleteRaised;

    // Seconds of waiting left before an entry queued on an empty track begins.
    internal float Wait;

    // Where this entry begins, in the track time of the entry before it.
    internal float StartOffset;

    internal TrackEntry(int trackIndex, SkeletonAnimationClip animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }

    public SkeletonAnimationClip Animation { get; }

    /// <summary>The animation's name ("" for the empty animation).</summary>
    public string AnimationName => IsEmpty ? string.Empty : Animation.Name;

    public bool Loop { get; }

    /// <summary>The delay it was queued with (0 for an entry set directly).</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds played, past the end too.</summary>
    public float TrackTime { get; internal set; }

    /// <summary>Whether it has begun: set entries at their first update, queued ones when their turn comes.</summary>
    public bool Started { get; internal set; }

    /// <summary>The entry that plays after this one, or null.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>For the empty animation: the entry it fades out, until the fade is over.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>For the empty animation: how long the fade lasts.</summary>
    public float MixDuration { get; internal set; }

    public bool IsEmpty => ReferenceEquals(Animation, SkeletonAnimationClip.Empty);

    /// <inheritdoc/>
    public float AnimationEnd => Animation.Duration;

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

    // Whether its pose is shown: once begun, and from the call that set it when it has nothing to wait for.
    internal bool Shows => Started || (Fresh && Wait <= 0f);

    /// <summary>How much of its own pose the empty animation still lets through: 1 at the start of the fade, 0 at its end.</summary>
    internal float FadeWeight => MixDuration > 0f ? 1f - Math.Min(1f, TrackTime / MixDuration) : 0f;

    // The point in its own track time at which the entry after it begins.
    internal float EndForQueue => IsEmpty ? MixDuration : Animation.Duration;

    public override string ToString() => IsEmpty ? "<empty>" : Animation.Name;
}
