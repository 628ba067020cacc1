using Game.SaBong.FSM;

namespace Game.SaBong;

/// <summary>The loser of a knock-out, down for good: nothing in the fight leaves it; a new fight's start or set-up does.</summary>
public sealed class DeathState : BaseState
{
    public DeathState(CockControl cock, int seed) : base(cock, (uint)CockControl.CockState.Death, seed)
    {
    }

    public override void OnEnter(IState? prevState, object?[] ags) => cock.Animator?.SetTrigger(CockControl.DeathTrigger);
}
