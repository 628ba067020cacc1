namespace Platform.Skeleton;

/// <summary>One animation set or queued on a skeleton's track.</summary>
public interface ISkeletonTrackEntry
{
    /// <summary>When the animation ends, in seconds of its own time.</summary>
    float AnimationEnd { get; }
}
