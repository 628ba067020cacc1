namespace Game.SaBong.FSM;

/// <summary>
/// A state of a fighter's <see cref="StateMachine"/>. The machine calls the enter and leave
/// hooks when it changes state; the fight director calls the current state's
/// <see cref="OnUpdate"/> on every fixed step. <c>ags</c> is the change's argument array, empty
/// when nothing is passed.
/// </summary>
public abstract class IState
{
    public uint StateID;

    /// <summary>The machine the state is registered in.</summary>
    public StateMachine? CurStateMachine;

    protected IState(uint stateId)
    {
        StateID = stateId;
    }

    /// <summary>Called when the machine makes this state current, after the previous one left.</summary>
    public virtual void OnEnter(IState? prevState, object?[] ags)
    {
    }

    /// <summary>Called when the machine leaves this state, before the next one is entered.</summary>
    public virtual void OnLeave(IState? nextState, object?[] ags)
    {
    }

    /// <summary>The fight director's fixed step, while this state is current.</summary>
    public virtual void OnUpdate()
    {
    }

    public virtual void OnFixedUpdate()
    {
    }

    public virtual void OnleteUpdate()
    {
    }
}
