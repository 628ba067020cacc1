using Platform.Engine;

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

    /// <summary>
    /// Whether this state is its fighter's current one. Tween and sequence callbacks that change
    /// the fighter's state test it first: a callback left over from a state the fighter has left
    /// (the fight's end, a script's call) changes nothing.
    /// </summary>
    protected bool IsCurrent => cock.StateMachine is { } machine && ReferenceEquals(machine.CurrentState, this);

    /// <summary>The live director, or none.</summary>
    protected static SaBongControl? Director => SaBongControl.Instance is { IsAlive: true } director ? director : null;

    protected bool ChangeTo(CockControl.CockState next, object?[]? ags = null) =>
        cock.StateMachine?.ChangeState((uint)next, ags ?? NoArguments) ?? false;

    /// <summary>An information line: the fighter node's name, then <paramref name="text"/>; built only when the engine log is on.</summary>
    protected void Log(string text)
    {
        if (EngineLog.Enabled)
        {
            EngineLog.Info(cock.Name + text);
        }
    }
}
