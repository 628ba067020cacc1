using Platform.Engine;
using PinkoBallGame;

namespace Host.Games.BallDrop;

/// <summary>
/// A node of the older board a ball can touch: its kind, its result for a hole, and its contact
/// effect. Main thread only; the ball calls it from inside the board's physics step.
/// </summary>
public class PinkoBallNode : Behaviour
{
    [TemplateField]
    public PinkoBallNodeType nodeType;

    [TemplateField]
    public RewardResultType rewardResultType = RewardResultType.Result1;

    /// <summary>Called by a ball whose contact with this node has ended and counted.</summary>
    public virtual void PlayContactEffect()
    {
    }
}
