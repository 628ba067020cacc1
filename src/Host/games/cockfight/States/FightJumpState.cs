using Game.SaBong.FSM;

namespace Game.SaBong;

/// <summary>The paired leap to the meeting point. Its leap comes with the approach states.</summary>
public sealed class FightJumpState : BaseState
{
    public FightJumpState(CockControl cock, int seed) : base(cock, (uint)CockControl.CockState.FightJump, seed)
    {
    }
}
