using Platform.Engine;

namespace Platform.FixedPhysics;

/// <summary>
/// A world of fixed-point bodies, stepped on the calling thread with integers only. Main thread
/// only; there are no worker threads. The stages of a step and their order are in
/// PhysicsSpace.Step.cs.
/// </summary>
public sealed partial class PhysicsSpace
{
    enum ChangeKind
    {
        Add,
        Remove,
    }

    readonly List<FixedBody> _bodies = new();
    readonly List<FixedBody> _dynamic = new();
    readonly List<FixedBody> _watched = new();
    readonly List<(ChangeKind Kind, FixedBody Body)> _buffered = new();
    uint _nextSequence;
    bool _inStep;
    Fixed64 _owed;

    public PhysicsSpace()
    {
        BroadPhase = new BroadPhase();
        TimeStepSettings = new TimeStepSettings();
    }

    /// <summary>The gravity of every body that has no personal gravity; zero by default.</summary>
    public FixedVector3 Gravity { get; set; }

    public TimeStepSettings TimeStepSettings { get; }

    public BroadPhase BroadPhase { get; }

    /// <summary>Velocity passes of the contact solver per step.</summary>
    public int SolverIterations { get; set; } = 8;

    /// <summary>The bodies in the space, in the order they entered it.</summary>
    public IReadOnlyList<FixedBody> Bodies => _bodies;

    /// <summary>Steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>
    /// Adds a body. Outside a step it is in the space at once; from inside a step (an event handler)
    /// it enters at the start of the next step.
    /// </summary>
    public void Add(FixedBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (_inStep)
        {
            _buffered.Add((ChangeKind.Add, body));
            return;
        }
        AddNow(body);
    }

    /// <summary>Removes a body, at once or, from inside a step, at the start of the next one.</summary>
    public void Remove(FixedBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (_inStep)
        {
            _buffered.Add((ChangeKind.Remove, body));
            return;
        }
        RemoveNow(body);
    }

    /// <summary>One step of <see cref="TimeStepSettings"/>' duration.</summary>
    public void Update()
    {
        if (_inStep)
        {
            throw new InvalidOperationException("The space is already stepping.");
        }
        Step();
    }

    /// <summary>
    /// Adds the elapsed time to what is owed and takes as many whole steps as it covers, up to
    /// <see cref="TimeStepSettings.MaxStepsPerUpdate"/>; the rest of a larger debt is dropped.
    /// </summary>
    public void Update(Fixed64 elapsed)
    {
        if (_inStep)
        {
            throw new InvalidOperationException("The space is already stepping.");
        }
        var step = TimeStepSettings.TimeStepDuration;
        _owed += elapsed;
        int steps = 0;
        while (_owed >= step)
        {
            if (steps == TimeStepSettings.MaxStepsPerUpdate)
            {
                _owed = Fixed64.Zero;
                break;
            }
            Step();
            _owed -= step;
            steps++;
        }
    }

    void AddNow(FixedBody body)
    {
        if (body.Space is not null)
        {
            if (ReferenceEquals(body.Space, this))
            {
                return;
            }
            throw new ArgumentException("The body is in another space.", nameof(body));
        }
        body.Space = this;
        body.Sequence = ++_nextSequence;
        body.Island = body.IsDynamic ? new SimulationIsland() : null;
        body.SweptBounds = body.ShapeBounds;
        BroadPhase.Add(body);
        _bodies.Add(body);
        if (body.IsDynamic)
        {
            _dynamic.Add(body);
        }
        else if (body.IsMovingKinematic)
        {
            Watch(body);
        }
        EnsureCapacity(_bodies.Count);
    }

    void RemoveNow(FixedBody body)
    {
        if (!ReferenceEquals(body.Space, this))
        {
            return;
        }
        BroadPhase.Remove(body);
        _bodies.Remove(body);
        if (body.IsDynamic)
        {
            _dynamic.Remove(body);
        }
        else if (body.Watched)
        {
            _watched.Remove(body);
            body.Watched = false;
        }
        body.Space = null;
        body.Island = null;
        // Its pairs are dropped, with their collision-ended events, at the next step.
    }

    /// <summary>Puts a kinematic body on the list the next step looks at (it was placed, or it moves).</summary>
    internal void Watch(FixedBody body)
    {
        body.Watched = true;
        _watched.Add(body);
    }

    void ApplyBufferedChanges()
    {
        for (int i = 0; i < _buffered.Count; i++)
        {
            var (kind, body) = _buffered[i];
            if (kind == ChangeKind.Add)
            {
                AddNow(body);
            }
            else
            {
                RemoveNow(body);
            }
        }
        _buffered.Clear();
    }

    static void Guarded(Exception e) => EngineLog.Exception(e);
}
