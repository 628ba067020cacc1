using Platform.Engine;
using Platform.Particles;
using Platform.Widgets;
using PinkoBallGame;

namespace Host.Games.BallDrop;

/// <summary>
/// A recharge ring: a ball leaving it adds power to the board (when the board recharges) and
/// counts a recharge contact. Its two ring sprites show the board's power; the board's own
/// recharge node is the one it redraws after every power change.
/// </summary>
public sealed class PinkoBallRechargeNode : PinkoBallNode
{
    [TemplateField]
    public Sprite? firstRingSp;

    [TemplateField]
    public Sprite? secondRingSp;

    [TemplateField]
    public ParticleSystem? contactPar;

    /// <summary>Fills both rings to the board's power; a missing ring is logged and the other is still filled.</summary>
    public void UpdateRechargeState()
    {
        float fill = PinkoBallManager.IsValid ? PinkoBallManager.Instance.rechargePower / 100f : 0f;
        if (firstRingSp is not null)
        {
            firstRingSp.fillAmount = fill;
        }
        else
        {
            EngineLog.Error("PinkoBall Error: firstRingSp is null");
        }
        if (secondRingSp is not null)
        {
            secondRingSp.fillAmount = fill;
        }
        else
        {
            EngineLog.Error("PinkoBall Error: secondRingSp is null");
        }
    }

    /// <inheritdoc/>
    public override void PlayContactEffect()
    {
        UpdateRechargeState();
        if (contactPar is not null)
        {
            contactPar.Play();
        }
    }

    /// <summary>Whatever the scene says, an enabled ring is a recharge node.</summary>
    protected override void OnEnable() => nodeType = PinkoBallNodeType.RechargePowerNode;
}
