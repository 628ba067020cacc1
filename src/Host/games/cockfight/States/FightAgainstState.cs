using Game.SaBong.FSM;

namespace Game.SaBong;

/// <summary>Registered with a seed of its own so the fighter's stream stays in step, and entered by nothing.</summary>
public sealed class FightAgainstState : BaseState
{
    public FightAgainstState(CockControl cock, int seed) : base(cock, (uint)CockControl.CockState.FightAgainst, seed)
    {
    }
}
