namespace Platform.Skeleton;

/// <summary>
/// A node's skeletal-animation component as the UI facade drives it: its animation state and the
/// name of what it plays. The skeleton component implements it.
/// </summary>
public interface ISkeletonAnimation
{
    /// <summary>The tracks of the playing skeleton; null until the skeleton data is loaded.</summary>
    ISkeletonAnimationState? AnimationState { get; }

    /// <summary>The animation playing on the first track, or "" when none.</summary>
    string AnimationName { get; }
}
