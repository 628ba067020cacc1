using Host.App;

namespace Norvale;

/// <summary>
/// The app state machine. The start state is entered by the first update (and updated in that same
/// call); changes happen at once, inside the caller.
/// </summary>
public sealed class ZentiroFSMStateMachine
{
    public Dictionary<uint, ZentiroFSMState> StateMap { get; } = new();

    public bool IsInit { get; private set; }

    public ZentiroFSMState? CurState { get; private set; }

    /// <summary>The state last left; never cleared.</summary>
    public ZentiroFSMState? PreState { get; private set; }

    public bool AddState(ZentiroFSMState state, bool isStart = false)
    {
        if (StateMap.ContainsKey(state.ID))
        {
            Logger.Error("FSMStateMachine:AddState Already have state id=" + state.ID);
            return false;
        }
        StateMap.Add(state.ID, state);
        if (isStart)
        {
            CurState = state;
        }
        return true;
    }

    public ZentiroFSMState? GetStateByID(uint id) => StateMap.TryGetValue(id, out var s) ? s : null;

    public void Update(float deltaTime, float unscaleTime)
    {
        if (!IsInit)
        {
            IsInit = true;
            CurState?.OnEnter(null);
        }
        CurState?.Update(deltaTime, unscaleTime);
    }

    public bool ChangeState(uint id)
    {
        if (CurState is not null && CurState.ID == id)
        {
            Logger.Error("FSMStateMachine:ChangeState error. the state is same CurState=" + id);
            return false;
        }
        var next = GetStateByID(id);
        if (next is null)
        {
            Logger.Error("FSMStateMachine:ChangeState error. next state is null =" + id);
            return false;
        }
        PreState = CurState;
        Logger.Warning("FSMState change " + CurState?.Name + " --> " + next.Name);
        CurState?.OnLeave(next);
        CurState = next;
        next.OnEnter(PreState);
        return true;
    }

    /// <summary>Leaves the current state with no next state.</summary>
    public void Release()
    {
        if (CurState is null)
        {
            return;
        }
        CurState.OnLeave(null);
        CurState = null;
    }
}
