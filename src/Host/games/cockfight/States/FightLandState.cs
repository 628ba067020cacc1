using Game.SaBong.FSM;

namespace Game.SaBong;

/// <summary>The hop back after an exchange. Its hop comes with the exchange states.</summary>
public sealed class FightLandState : BaseState
{
    public FightLandState(CockControl cock, int seed) : base(cock, (uint)CockControl.CockState.FightLand, seed)
    {
    }
}
