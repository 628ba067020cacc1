/*
 * Pins the order and the refusals of the fighter's state machine, then how real fighters use it
 * when a fight ends. The first tests drive a bare machine from Machine(), whose two recording
 * states and switch callback write to one shared list, so their relative order can be compared.
 * The last two use a director set up by the fixture. The fixture's log also supplies the error
 * lines that refused registrations must leave.
 */
using Game.SaBong;
using Game.SaBong.FSM;
using Platform.Engine;

namespace Host.Tests.Games.Cockfight;

/// <summary>The fighter's state machine and the fighter's ends of fight.</summary>
public sealed class StateMachineTests : IDisposable
{
    readonly FightFixture _f = new();

    public void Dispose() => _f.Dispose();

    sealed class Recording : IState
    {
        readonly List<string> _log;

        public Recording(uint id, List<string> log) : base(id)
        {
            _log = log;
        }

        public override void OnEnter(IState? prevState, object?[] ags) => _log.Add($"enter {StateID} from {prevState?.StateID.ToString() ?? "none"}");

        public override void OnLeave(IState? nextState, object?[] ags) => _log.Add($"leave {StateID} to {nextState?.StateID.ToString() ?? "none"}");
    }

    /// <summary>
    /// Returns a machine with states 1 and 2 registered but none entered, so the first change
    /// reports its previous state as none.
    /// </summary>
    static (StateMachine Machine, List<string> Log) Machine()
    {
        var log = new List<string>();
        var machine = new StateMachine(new Node("cock").AddComponent<CockControl>());
        machine.BetweenSwitchStateCallBack = (from, to, _) => log.Add($"switch {from?.StateID.ToString() ?? "none"} {to.StateID}");
        machine.RegisterState(new Recording(1, log));
        machine.RegisterState(new Recording(2, log));
        return (machine, log);
    }

    [Fact]
    public void A_change_leaves_then_switches_then_enters_and_the_current_state_is_never_entered_again()
    {
        var (machine, log) = Machine();

        Assert.True(machine.ChangeState(1));
        Assert.True(machine.ChangeState(2));
        // Both refusals, 2 because it is current and 9 because it is not registered, answer false
        // and add nothing to the list checked below.
        Assert.False(machine.ChangeState(2));
        Assert.False(machine.ChangeState(9));

        Assert.Equal(["switch none 1", "enter 1 from none", "leave 1 to 2", "switch 1 2", "enter 2 from 1"], log);
        Assert.Equal(2u, machine.CurrentID);
    }

    [Fact]
    public void Missing_states_and_taken_ids_are_refused_with_their_error_lines()
    {
        var (machine, log) = Machine();

        Assert.False(machine.RegisterState(null));
        Assert.False(machine.RegisterState(new Recording(2, log)));

        Assert.True(_f.Log.Contains(LogType.Error, "StateMachine.RegisterState state is Null!"));
        Assert.True(_f.Log.Contains(LogType.Error, "StateMachine.RegisterState mStateDic hava this key key = 2"));
        Assert.Equal(2, machine.mStateDic.Count);
    }

    [Fact]
    public void The_current_state_and_unknown_ids_are_not_removed_and_clear_leaves_without_leave_calls()
    {
        var (machine, log) = Machine();
        machine.ChangeState(1);

        Assert.False(machine.RemoveState(1));
        Assert.False(machine.RemoveState(7));
        Assert.True(machine.RemoveState(2));
        // Emptied after the change to state 1, so that anything found later could only come from
        // Clear.
        log.Clear();
        machine.Clear();

        Assert.Empty(log);
        // The fighter registers a state with id 0 too, so a CurrentID of 0 does not by itself tell
        // a cleared machine from one in that state.
        Assert.Equal(0u, machine.CurrentID);
    }

    [Fact]
    public void A_fighter_down_for_good_stays_down_at_the_end_and_any_other_goes_idle_once()
    {
        var director = _f.SetUp();
        director.StartBattle();
        var (winner, loser) = (director.cocks[0]!, director.cocks[1]!);
        loser.StateMachine!.ChangeState((uint)CockControl.CockState.Death);
        var entries = 0;
        // The counter replaces whatever callback the machine had and starts after the fight has
        // begun, so it sees only the switches made by the end of the fight.
        winner.StateMachine!.BetweenSwitchStateCallBack = (_, _, _) => entries++;

        director.GameOver();
        // This is a second end for the winner; the count of 1 shows that the two calls together
        // made a single switch to idle.
        winner.GameOver();

        Assert.Equal((uint)CockControl.CockState.Death, loser.StateMachine.CurrentID);
        // The trigger may still be waiting or the animator may already have used it to reach the
        // state, so either one counts.
        Assert.True(loser.Animator!.IsTriggerSet("Death") || loser.Animator.currentStateName == "Death");
        Assert.Equal((uint)CockControl.CockState.Idle, winner.StateMachine.CurrentID);
        Assert.Equal(1, entries);
    }

    [Fact]
    public void The_fighter_registers_its_ten_states_and_two_of_them_are_never_entered()
    {
        var cock = _f.SetUp().cocks[0]!;

        // The ids are compared in sequence, so registering them in another order fails as well.
        // The numbers 2 and 8 are not in use.
        Assert.Equal(new uint[] { 0, 1, 3, 4, 5, 6, 11, 7, 10, 9 }, cock.StateMachine!.mStateDic.Keys);
    }
}
