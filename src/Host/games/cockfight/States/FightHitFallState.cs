using Game.SaBong.FSM;

namespace Game.SaBong;

/// <summary>The knock-down of the struck fighter. Its fall comes with the exchange states.</summary>
public sealed class FightHitFallState : BaseState
{
    public FightHitFallState(CockControl cock, int seed) : base(cock, (uint)CockControl.CockState.FightHitFall, seed)
    {
    }
}
