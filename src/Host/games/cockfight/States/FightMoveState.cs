using System.Numerics;
using Game.SaBong.FSM;
using Host.Games.Cockfight;
using Platform.Engine;
using Platform.Tweening;

namespace Game.SaBong;

/// <summary>
/// The initiator's run at the enemy, stopping 2 units short, with a trail of dust; within 2 units
/// of the enemy, at once or during the run, it leaps (FightJump). One draw per entry: the run's
/// length factor, which is 1 but still takes its step of the stream.
/// </summary>
public sealed class FightMoveState : BaseState
{
    // Closer than this the fighters leap at each other (squared: 2 units).
    const float LeapDistanceSquared = 4f;

    readonly Action _running;
    readonly Action _arrived;

    /// <summary>The run's dust, while the state runs.</summary>
    public Node? effectObj;

    public FightMoveState(CockControl cock, int seed) : base(cock, (uint)CockControl.CockState.FightMove, seed)
    {
        _running = Running;
        _arrived = Arrived;
    }

    public override void OnEnter(IState? prevState, object?[] ags)
    {
        var node = cock.Node;
        var enemy = cock.Enemy;
        var enemyNode = enemy is { IsAlive: true } ? enemy.Node : null;
        var enemyPosition = enemyNode?.Position ?? node.Position;
        if (cock.model is { IsAlive: true } model)
        {
            Tweens.LookAt(model, enemyPosition, 0.1f);
        }
        var v = (enemyNode?.LocalPosition ?? node.LocalPosition) - node.LocalPosition;
        v -= FightMath.Normalize(v) * 2f;
        v *= Randomf.Range(1f, 1f);
        if ((enemyPosition - node.Position).LengthSquared() < LeapDistanceSquared)
        {
            ChangeTo(CockControl.CockState.FightJump);
            return;
        }
        cock.Speed = cock.runSpeed;
        effectObj = FightEffects.Spawn(FightEffects.Run, node);
        if (effectObj is not null)
        {
            effectObj.LocalRotation = Quaternion.Identity;
        }
        Tweens.MoveBy(node, v, v.Length() / cock.runSpeed, local: true).SetEase(Ease.InQuad).OnUpdate(_running).OnComplete(_arrived);
    }

    bool EnemyWithinLeap() =>
        cock.Enemy is { IsAlive: true } enemy && (enemy.Node.Position - cock.Node.Position).LengthSquared() < LeapDistanceSquared;

    void Running()
    {
        if (IsCurrent && EnemyWithinLeap())
        {
            ChangeTo(CockControl.CockState.FightJump);
        }
    }

    void Arrived()
    {
        if (!IsCurrent)
        {
            return;
        }
        cock.Speed = 0f;
        ChangeTo(CockControl.CockState.FightJump);
    }

    public override void OnLeave(IState? nextState, object?[] ags)
    {
        if (effectObj is not null)
        {
            EngineObject.Destroy(effectObj, 0.1f);
            effectObj = null;
        }
        Tweens.Kill(cock.Node);
    }
}
