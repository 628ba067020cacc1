using Game.SaBong.FSM;

namespace Game.SaBong;

/// <summary>
/// Both fighters, met in the air, exchange the head round's strikes. On entry each draws how long
/// it waits before its first strike and starts its attack animation. A head round without
/// strikes (a script may write one) is passed over: the round goes, and both fighters land, with
/// no draw, the same on every client. The strikes themselves come with the exchange states.
/// </summary>
public sealed class FightAttackState : BaseState
{
    /// <summary>The changes this state makes pass two empty arguments.</summary>
    static readonly object?[] TwoEmpty = [null, null];

    /// <summary>Seconds until this fighter's next strike.</summary>
    public float attackTime;

    public FightAttackState(CockControl cock, int seed) : base(cock, (uint)CockControl.CockState.FightAttak, seed)
    {
    }

    public override void OnEnter(IState? prevState, object?[] ags)
    {
        attackTime = Randomf.Range(0f, 0.2f);
        cock.Animator?.SetTrigger(CockControl.AttackTrigger);
    }

    public override void OnUpdate()
    {
        var director = SaBongControl.Instance;
        if (director is null)
        {
            return;
        }
        var rounds = director.attackRounds;
        if (rounds.Count == 0)
        {
            return;
        }
        if (rounds[0].AttackDatas is not { Count: > 0 })
        {
            director.NextAttackRound();
            cock.StateMachine?.ChangeState((uint)CockControl.CockState.FightLand, TwoEmpty);
            cock.Enemy?.StateMachine?.ChangeState((uint)CockControl.CockState.FightLand, TwoEmpty);
        }
    }
}
