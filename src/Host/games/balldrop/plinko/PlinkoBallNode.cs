using Platform.Engine;
using PlinkoBallGame;

namespace Host.Games.BallDrop;

/// <summary>
/// A board node a ball can touch: it tells the ball what kind of node it is and, for a result
/// hole, which result it stands for, and it plays the node's contact effect. Kinds with effects
/// derive from it; the plain node has none. Main thread only; the ball calls it from inside the
/// board's physics step.
/// </summary>
public class PlinkoBallNode : Behaviour
{
    [TemplateField]
    public PlinkoBallNodeType nodeType;

    [TemplateField]
    public RewardResultType rewardResultType = RewardResultType.Result1;

    /// <summary>Called by a ball whose contact with this node has ended and counted.</summary>
    public virtual void PlayContactEffect()
    {
    }
}
