namespace Game.SaBong.FSM;

/// <summary>A fighter's state: its fighter and its own seeded stream, made from the seed the fighter drew for it.</summary>
public abstract class BaseState : IState
{
    public CockControl cock;

    public Randomf Randomf;

    protected BaseState(CockControl cock, uint stateId, int seed) : base(stateId)
    {
        ArgumentNullException.ThrowIfNull(cock);
        this.cock = cock;
        Randomf = new Randomf(seed);
    }

    /// <summary>The arguments of a change that passes nothing.</summary>
    protected static readonly object?[] NoArguments = [];
}
