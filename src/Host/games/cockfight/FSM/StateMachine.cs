using Platform.Engine;

namespace Game.SaBong.FSM;

/// <summary>
/// A fighter's states by id and the current one. States change states, their own machine's or the
/// enemy's, from inside their hooks; each change completes (leave, callback, enter) before its
/// caller goes on. Main thread only.
/// </summary>
public sealed class StateMachine
{
    /// <summary>Called on every change, between the previous state's leave and the next one's enter.</summary>
    public delegate void BetweenSwitchState(IState? from, IState to, object?[] ags);

    public readonly Dictionary<uint, IState> mStateDic = new();

    public IState? mCurrentState;

    public CockControl MyCockControl;

    public BetweenSwitchState? BetweenSwitchStateCallBack;

    public StateMachine(CockControl owner)
    {
        MyCockControl = owner;
    }

    public IState? CurrentState => mCurrentState;

    /// <summary>The current state's id, 0 when there is none.</summary>
    public uint CurrentID => mCurrentState?.StateID ?? 0;

    /// <summary>Adds a state under its id; a missing state or a taken id is refused with an error line.</summary>
    public bool RegisterState(IState? state)
    {
        if (state is null)
        {
            EngineLog.Error("StateMachine.RegisterState state is Null!");
            return false;
        }
        if (mStateDic.ContainsKey(state.StateID))
        {
            EngineLog.Error("StateMachine.RegisterState mStateDic hava this key key = " + state.StateID);
            return false;
        }
        mStateDic.Add(state.StateID, state);
        state.CurStateMachine = this;
        return true;
    }

    /// <summary>Removes a registered state other than the current one.</summary>
    public bool RemoveState(uint stateId)
    {
        if (!mStateDic.TryGetValue(stateId, out var state) || ReferenceEquals(state, mCurrentState))
        {
            return false;
        }
        return mStateDic.Remove(stateId);
    }

    public IState? GetState(uint stateId) => mStateDic.TryGetValue(stateId, out var state) ? state : null;

    public bool IsInState(uint stateId) => mCurrentState is not null && mCurrentState.StateID == stateId;

    /// <summary>
    /// Changes to the registered state of that id: the current state leaves, the next becomes
    /// current, the callback runs, the next enters. The current state is never entered again, and
    /// an unknown id changes nothing; both answer false.
    /// </summary>
    public bool ChangeState(uint newStateId, object?[]? ags = null)
    {
        ags ??= [];
        if (mCurrentState is not null && mCurrentState.StateID == newStateId)
        {
            return false;
        }
        if (!mStateDic.TryGetValue(newStateId, out var next))
        {
            return false;
        }
        var previous = mCurrentState;
        previous?.OnLeave(next, ags);
        mCurrentState = next;
        BetweenSwitchStateCallBack?.Invoke(previous, next, ags);
        next.OnEnter(previous, ags);
        return true;
    }

    /// <summary>The current state leaves (toward none) and none is current.</summary>
    public void StopState(object?[]? args = null)
    {
        if (mCurrentState is null)
        {
            return;
        }
        mCurrentState.OnLeave(null, args ?? []);
        mCurrentState = null;
    }

    /// <summary>Forgets every state and the current one, without any leave.</summary>
    public void Clear()
    {
        mStateDic.Clear();
        mCurrentState = null;
    }

    public void OnUpdate() => mCurrentState?.OnUpdate();

    public void OnFixedUpdate() => mCurrentState?.OnFixedUpdate();

    public void OnLeteUpdate() => mCurrentState?.OnleteUpdate();
}
