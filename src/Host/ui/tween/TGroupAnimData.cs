using Platform.Engine;

namespace Solvane.PokerTween;

/// <summary>
/// A group clip: one clip per owner node by position, with staggered delays, and a default node
/// for every owner beyond the listed ones. Stored as a JSON config asset (<see cref="TweenClipReader"/>).
/// </summary>
public sealed class TGroupAnimData : ConfigAsset
{
    public TGroupAnimData(string name = "TGroupAnimData") : base(name)
    {
    }

    /// <summary>The node of every owner past the listed ones, and the group's base delay and delay step; may be missing.</summary>
    public DefaultAnimNode? defaultAnim;

    /// <summary>One node per owner, by position; a slot may be empty.</summary>
    public List<AnimNode?> animNodes = new();

    public override string ToString() => Name;

    /// <summary>A clip with its own delay.</summary>
    [Serializable]
    public class AnimNode
    {
        public TAnimData? animData;

        public float delay;
    }

    /// <summary>The default node: its delay is also the group's base delay, and each further owner that uses it waits one more step.</summary>
    [Serializable]
    public sealed class DefaultAnimNode : AnimNode
    {
        public float delayInterval;
    }
}
