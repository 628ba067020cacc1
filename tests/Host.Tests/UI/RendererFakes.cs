using Host.UI;
using Platform.Engine;
using Platform.Rendering;
using Platform.Skeleton;

namespace Host.Tests.UI;

/// <summary>Stand-ins for the effect components the UI facade drives, recording what they were told.</summary>
public static class RendererFakes
{
    public sealed class Particles : Component, IParticleSystem
    {
        public ColorF startColor { get; set; } = ColorF.White;
    }

    public sealed class CurveGrid : Component, IGridCurve
    {
        public int Repositions { get; private set; }

        public void Reposition() => Repositions++;
    }

    public sealed class Skeleton : Component, ISkeletonAnimation
    {
        public State? Tracks { get; set; } = new();

        public ISkeletonAnimationState? AnimationState => Tracks;

        public string AnimationName => Tracks?.Playing ?? string.Empty;
    }

    public sealed class State : ISkeletonAnimationState
    {
        public List<string> Calls { get; } = new();

        public string Playing { get; private set; } = string.Empty;

        public ISkeletonTrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
        {
            Calls.Add($"set {trackIndex} {animationName} {loop}");
            Playing = animationName;
            return new Entry(animationName.Length);
        }

        public ISkeletonTrackEntry? SetEmptyAnimation(int trackIndex, float mixDuration)
        {
            Calls.Add($"empty {trackIndex} {mixDuration}");
            Playing = string.Empty;
            return new Entry(0);
        }

        public ISkeletonTrackEntry? AddAnimation(int trackIndex, string animationName, bool loop, float delay)
        {
            Calls.Add($"add {trackIndex} {animationName} {loop} {delay}");
            return new Entry(animationName.Length);
        }
    }

    /// <summary>An entry whose animation lasts as many seconds as its name has letters.</summary>
    public sealed record Entry(float AnimationEnd) : ISkeletonTrackEntry;
}
