namespace Norvale;

/// <summary>A state of the app state machine: an id, a name, and enter, leave and update steps.</summary>
public abstract class ZentiroFSMState
{
    readonly uint id;
    readonly string name;

    protected ZentiroFSMState(uint id, string name)
    {
        this.id = id;
        this.name = name;
    }

    public uint ID => id;

    public string Name => name;

    public virtual void Update(float deltaTime, float unscaleTime)
    {
    }

    /// <summary>Entered; <paramref name="pre"/> is the state left, none for the first state.</summary>
    public virtual void OnEnter(ZentiroFSMState? pre)
    {
    }

    /// <summary>Left for <paramref name="next"/>; none when the machine is released.</summary>
    public virtual void OnLeave(ZentiroFSMState? next)
    {
    }
}
