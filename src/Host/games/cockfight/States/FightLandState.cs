using System.Numerics;
using Game.SaBong.FSM;
using Platform.Tweening;

namespace Game.SaBong;

/// <summary>
/// The hop back after an exchange: 0.7 to 1.4 units back or forth at a turn of 20 to 40 degrees,
/// mirrored through the fighter when it would leave the pit, then, a second after landing, back to
/// Seek, or to Idle when the enemy is down. Draws: the length, then the turn.
/// </summary>
public sealed class FightLandState : BaseState
{
    const float ArenaRadius = 5.5f;

    readonly Action _landTrigger;
    readonly Action _done;

    public FightLandState(CockControl cock, int seed) : base(cock, (uint)CockControl.CockState.FightLand, seed)
    {
        _landTrigger = LandTrigger;
        _done = Done;
    }

    public override void OnEnter(IState? prevState, object?[] ags)
    {
        Log("： FightEnd");
        var node = cock.Node;
        float r = Randomf.Range(-0.7f, 0.7f);
        r += FightMath.Sign3(r) * 0.7f;
        int c = Randomf.Range(20, 40);
        float angle = FightMath.Sign3(r) * c;
        var local = node.LocalPosition;
        var dest = local + Vector3.Transform(node.Forward, FightMath.AngleAxis(angle)) * r;
        if (dest.Length() > ArenaRadius)
        {
            dest = 2f * local - dest;
        }
        dest.Y = 0f;
        Tweens.Kill(node);
        if (cock.model is { IsAlive: true } model)
        {
            Tweens.LocalRotate(model, Vector3.Zero, 0.4f, RotateMode.Fast);
        }
        var hop = Tweens.LocalJump(node, dest, 0.5f, 1, 0.4f).OnStart(_landTrigger);
        Tweens.Sequence().SetTarget(node).AppendInterval(0.2f).Append(hop).AppendInterval(1f).AppendCallback(_done);
    }

    void LandTrigger() => cock.Animator?.SetTrigger(CockControl.LandTrigger);

    // Only while the hop is still the fighter's state: a stale landing never pulls a fighter out
    // of where a later change put it.
    void Done()
    {
        if (IsCurrent)
        {
            ChangeTo(cock.Enemy is { HP: > 0 } ? CockControl.CockState.Seek : CockControl.CockState.Idle);
        }
    }

    public override void OnLeave(IState? nextState, object?[] ags) => Tweens.Kill(cock.Node);
}
