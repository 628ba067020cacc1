using Game.SaBong.FSM;

namespace Game.SaBong;

/// <summary>The initiator's run at the enemy before the leap. Its run comes with the approach states.</summary>
public sealed class FightMoveState : BaseState
{
    public FightMoveState(CockControl cock, int seed) : base(cock, (uint)CockControl.CockState.FightMove, seed)
    {
    }
}
