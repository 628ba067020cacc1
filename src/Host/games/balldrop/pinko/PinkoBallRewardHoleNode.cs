using Platform.Engine;
using Platform.Particles;

namespace Host.Games.BallDrop;

/// <summary>A result hole of the older board: a landing plays its particles.</summary>
public sealed class PinkoBallRewardHoleNode : PinkoBallNode
{
    [TemplateField]
    public ParticleSystem? enterHolePar;

    /// <inheritdoc/>
    public override void PlayContactEffect()
    {
        if (enterHolePar is not null)
        {
            enterHolePar.Play();
        }
    }
}
