using Game.SaBong.FSM;

namespace Game.SaBong;

/// <summary>Wandering between exchanges, facing the enemy, until the next round is due. Its moves come with the approach states; until then it holds the fighter where it stands.</summary>
public sealed class SeekState : BaseState
{
    public SeekState(CockControl cock, int seed) : base(cock, (uint)CockControl.CockState.Seek, seed)
    {
    }
}
