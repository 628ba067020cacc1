using Game.SaBong.FSM;

namespace Game.SaBong;

/// <summary>Registered with a seed of its own so the fighter's stream stays in step, and entered by nothing.</summary>
public sealed class FightHitState : BaseState
{
    public FightHitState(CockControl cock, int seed) : base(cock, (uint)CockControl.CockState.FightHit, seed)
    {
    }
}
