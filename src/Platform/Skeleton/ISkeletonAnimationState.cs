namespace Platform.Skeleton;

/// <summary>The tracks of a skeleton's animation: what plays on each and what follows.</summary>
public interface ISkeletonAnimationState
{
    /// <summary>Plays the animation on the track now, replacing what plays there; null when the skeleton has no such animation.</summary>
    ISkeletonTrackEntry? SetAnimation(int trackIndex, string animationName, bool loop);

    /// <summary>Mixes the track out to the empty animation over <paramref name="mixDuration"/> seconds.</summary>
    ISkeletonTrackEntry? SetEmptyAnimation(int trackIndex, float mixDuration);

    /// <summary>Queues the animation on the track, to start <paramref name="delay"/> seconds after the one before it.</summary>
    ISkeletonTrackEntry? AddAnimation(int trackIndex, string animationName, bool loop, float delay);
}
