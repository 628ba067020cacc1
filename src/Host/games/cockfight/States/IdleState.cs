using Game.SaBong.FSM;

namespace Game.SaBong;

/// <summary>Standing still: before a fight, after its end, and for the winner of a knock-out.</summary>
public sealed class IdleState : BaseState
{
    public IdleState(CockControl cock, int seed) : base(cock, (uint)CockControl.CockState.Idle, seed)
    {
    }

    public override void OnEnter(IState? prevState, object?[] ags)
    {
        cock.Animator?.SetBool(CockControl.IdleParameter, true);
        cock.Speed = 0f;
    }

    public override void OnLeave(IState? nextState, object?[] ags) => cock.Animator?.SetBool(CockControl.IdleParameter, false);
}
