using System.Numerics;
using Game.SaBong.FSM;
using Host.Games.Cockfight;
using Platform.Engine;
using Platform.Tweening;

namespace Game.SaBong;

/// <summary>
/// The knock-down of the struck fighter: thrown 1 to 3 units back at a slant, kept inside the
/// pit, a cheer and a heavy shake as it lands, then up again into Seek 1.2 seconds later, or down
/// for good (Death) when its hit points are gone. Draws: the slant, then the length.
/// </summary>
public sealed class FightHitFallState : BaseState
{
    public const string CheerSound = "Assets/SaBong/Art/Audio/arenapeoplecheerup.mp3";

    // A fall ends this far from the centre at most (the pit's sand).
    const double PitRadius = 5.8;

    const float LandEffectSeconds = 1.75f;

    static readonly Vector3 ShakeStrength = new(0f, -0.1f, 0f);

    readonly Action _fallTrigger;
    readonly Action _landed;
    readonly Action _rise;

    public FightHitFallState(CockControl cock, int seed) : base(cock, (uint)CockControl.CockState.FightHitFall, seed)
    {
        _fallTrigger = FallTrigger;
        _landed = Landed;
        _rise = Rise;
    }

    public override void OnEnter(IState? prevState, object?[] ags)
    {
        Log("： HitFall");
        var node = cock.Node;
        int a = Randomf.Range(-45, 45);
        // The bounds the wrong way round are the generator's: -1 or -2.
        int k = Randomf.Range(-1, -3);
        var dest = node.LocalPosition + Vector3.Transform(node.Forward, FightMath.AngleAxis(a)) * k;
        dest.Y = 0f;
        double length = Math.Sqrt((double)dest.X * dest.X + (double)dest.Y * dest.Y + (double)dest.Z * dest.Z);
        if (length > PitRadius)
        {
            dest = FightMath.Normalize(dest) * (float)PitRadius;
        }
        Tweens.Kill(node);
        if (cock.model is { IsAlive: true } model)
        {
            Tweens.LocalRotate(model, Vector3.Zero, 0.4f, RotateMode.Fast);
        }
        var fall = Tweens.LocalJump(node, dest, 0.7f, 1, 0.2f).SetEase(Ease.InQuad).OnStart(_fallTrigger).OnComplete(_landed);
        Tweens.Sequence().SetTarget(node).AppendInterval(0.1f).Append(fall).AppendInterval(1.2f).AppendCallback(_rise);
    }

    void FallTrigger() => cock.Animator?.SetTrigger(CockControl.HitFallTrigger);

    void Landed()
    {
        var director = Director;
        if (director is null)
        {
            return;
        }
        var effect = FightEffects.Spawn(FightEffects.HitFallLand, director.Node);
        if (effect is not null)
        {
            effect.Position = cock.Node.Position;
            EngineObject.Destroy(effect, LandEffectSeconds);
        }
        director.PlaySound(CheerSound, cock.Node.Position);
        if (director.CameraRoot is { IsAlive: true } root)
        {
            Tweens.ShakePosition(root, 0.1f, ShakeStrength, 10, 90f, fadeOut: true, local: true).SetDelay(0.15f);
        }
    }

    void Rise()
    {
        if (IsCurrent)
        {
            ChangeTo(cock.HP <= 0 ? CockControl.CockState.Death : CockControl.CockState.Seek);
        }
    }

    public override void OnLeave(IState? nextState, object?[] ags) => Tweens.Kill(cock.Node);
}
