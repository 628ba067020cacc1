using Platform.Engine;
using Platform.Particles;
using Platform.Widgets;

namespace Host.Games.BallDrop;

/// <summary>A result hole: a ball that lands in it plays its particles and restarts its three tweeners.</summary>
public sealed class PlinkoBallRewardHoleNode : PlinkoBallNode
{
    [TemplateField]
    public ParticleSystem? enterHolePar;

    [TemplateField]
    public TweenPosition? tween;

    [TemplateField]
    public TweenAlpha? tweenEffect;

    [TemplateField]
    public TweenPosition? tweenPosEffect;

    /// <inheritdoc/>
    public override void PlayContactEffect()
    {
        if (enterHolePar is not null)
        {
            enterHolePar.Play();
        }
        Replay(tween);
        Replay(tweenEffect);
        Replay(tweenPosEffect);
    }

    static void Replay(Tweener? tweener)
    {
        if (tweener is null)
        {
            return;
        }
        tweener.ResetToBeginning();
        tweener.PlayForward();
    }
}
