using Platform.Engine;

namespace Platform.Tweening;

/// <summary>
/// A value that changes over time: a start delay, then one or more loops of <see cref="Duration"/>
/// seconds, eased. The start value is read when the delay is over, not when the tween is made, so
/// a tween that waits starts from wherever its value is by then. A tween is advanced by the one
/// tween runner (<see cref="Tweens"/>), or by the sequence that holds it; it ends when it
/// completes or is killed, and is never reused. Main thread only.
/// <para>
/// What must not change: time comes only from the runner's step (the engine clock, scaled, or
/// unscaled for independent tweens); a tween whose target is a destroyed engine object is killed
/// quietly before it touches it; a step allocates nothing.
/// </para>
/// </summary>
public abstract class Tween
{
    float _delayElapsed;
    float _elapsed;
    int _completedLoops;
    bool _started;
    bool _playing = true;
    bool _killed;
    bool _completed;

    internal Sequence? Parent;

    protected Tween(float duration)
    {
        Duration = float.IsNaN(duration) ? 0f : duration;
    }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; internal set; }

    /// <summary>Seconds waited before the first loop.</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 loops forever (inside a sequence: once).</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; } = Ease.Unset;

    /// <summary>The curve <see cref="Ease.Custom"/> eases by.</summary>
    public AnimationCurve? Curve { get; internal set; }

    /// <summary>The end value is a change added to the start value.</summary>
    public bool IsRelative { get; internal set; }

    /// <summary>Runs on unscaled time: a time scale of 0 does not stop it.</summary>
    public bool IsIndependentUpdate { get; internal set; }

    /// <summary>What the tween animates, for killing by target; an engine object target that is destroyed ends the tween.</summary>
    public object? Target { get; internal set; }

    public object? Id { get; internal set; }

    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? StepCompleteCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    /// <summary>Not killed and not completed yet.</summary>
    public bool IsActive => !_killed;

    public bool IsPlaying => _playing && !_killed;

    public bool IsComplete => _completed;

    /// <summary>The delay is over and the start value has been read.</summary>
    public bool HasStarted => _started;

    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float Elapsed => _elapsed;

    public int CompletedLoops => _completedLoops;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    // Inside a sequence endless loops count once: a timeline needs an end.
    internal float FullDurationInSequence => Delay + Duration * Math.Max(1, Loops);

    public void Pause() => _playing = false;

    public void Play() => _playing = true;

    /// <summary>Ends the tween where it is, or at its end value (with its completion callback) when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed)
        {
            return;
        }
        if (complete)
        {
            Complete();
            if (_killed)
            {
                return;
            }
        }
        MarkKilled();
    }

    /// <summary>Jumps to the end of the last loop (an endless tween: of the current loop) and completes.</summary>
    public void Complete()
    {
        if (_killed || _completed)
        {
            return;
        }
        if (!_started)
        {
            _delayElapsed = Delay;
            Begin();
            if (_killed)
            {
                return;
            }
        }
        float end = Loops < 0 ? (_completedLoops + 1) * Duration : Duration * Loops;
        int loops = Loops;
        if (loops < 0)
        {
            // Completing an endless tween ends it after the loop it is in.
            Loops = _completedLoops + 1;
        }
        GotoElapsed(end);
        Loops = loops;
        if (!_completed)
        {
            _completed = true;
            CompleteCallback?.Invoke();
        }
        if (Parent is null)
        {
            MarkKilled();
        }
    }

    /// <summary>Reads the start value (and makes a relative end value absolute). Called once, when the delay is over.</summary>
    protected abstract void Startup();

    /// <summary>Sets the value for an eased factor (0 at the start value, 1 at the end); loopIndex counts the loops already played.</summary>
    protected abstract void Apply(float factor, int loopIndex);

    /// <summary>Whether the thing the tween changes has gone; the tween then ends without touching it.</summary>
    protected virtual bool IsTargetGone() => Target is EngineObject o && !o.IsAlive;

    /// <summary>Extra work when the tween ends (children of a sequence).</summary>
    protected virtual void OnKilled()
    {
    }

    /// <summary>One runner step of <paramref name="dt"/> seconds; false once the tween is over.</summary>
    internal bool Advance(float dt)
    {
        if (_killed)
        {
            return false;
        }
        if (IsTargetGone())
        {
            MarkKilled();
            return false;
        }
        if (!_playing)
        {
            return true;
        }
        if (!_started)
        {
            if (_delayElapsed < Delay)
            {
                _delayElapsed += dt;
                if (_delayElapsed < Delay)
                {
                    return true;
                }
                dt = _delayElapsed - Delay;
            }
            Begin();
            if (_killed)
            {
                return false;
            }
        }
        GotoElapsed(_elapsed + dt);
        if (_completed && Parent is null)
        {
            MarkKilled();
        }
        return !_killed;
    }

    /// <summary>Places a child of a sequence at <paramref name="local"/> seconds after its insertion point (its delay included).</summary>
    internal void SeekInParent(float local)
    {
        if (_killed || IsTargetGone())
        {
            return;
        }
        if (!_started)
        {
            if (local < Delay)
            {
                return;
            }
            _delayElapsed = Delay;
            Begin();
            if (_killed)
            {
                return;
            }
        }
        GotoElapsed(Math.Max(0f, local - Delay));
    }

    /// <summary>Puts a child of a sequence back to its start value, once, when the sequence runs back before it or restarts.</summary>
    internal void RewindInParent()
    {
        if (_killed || !_started || Duration <= 0f || (_elapsed <= 0f && !_completed) || IsTargetGone())
        {
            return;
        }
        GotoElapsed(0f);
    }

    internal void MarkKilled()
    {
        if (_killed)
        {
            return;
        }
        _killed = true;
        OnKilled();
        KillCallback?.Invoke();
    }

    void Begin()
    {
        _started = true;
        Startup();
        StartCallback?.Invoke();
    }

    // Lands on a time since the delay ended and applies the value there. Loop counts, step
    // callbacks and the completion follow from where the time lands, so a long step that crosses
    // several loop ends reports each of them.
    void GotoElapsed(float elapsed)
    {
        int loops = Parent is null ? Loops : Math.Max(1, Loops);
        bool endless = loops < 0;
        int previousLoops = _completedLoops;
        bool done;
        int loopIndex;
        float linear;
        if (Duration <= 0f)
        {
            done = true;
            loopIndex = endless ? 0 : loops - 1;
            linear = 1f;
            elapsed = 0f;
            _completedLoops = endless ? 1 : loops;
        }
        else
        {
            float full = endless ? float.PositiveInfinity : Duration * loops;
            done = !endless && elapsed >= full;
            if (done)
            {
                elapsed = full;
                loopIndex = loops - 1;
                linear = 1f;
                _completedLoops = loops;
            }
            else
            {
                int completed = (int)(elapsed / Duration);
                loopIndex = completed;
                linear = (elapsed - completed * Duration) / Duration;
                _completedLoops = completed;
            }
        }
        _elapsed = elapsed;
        if (LoopType == LoopType.Yoyo && (loopIndex & 1) == 1)
        {
            linear = 1f - linear;
        }
        Apply(EaseFunctions.Evaluate(Ease, linear, Curve), loopIndex);
        if (_killed)
        {
            return;
        }
        UpdateCallback?.Invoke();
        for (int i = previousLoops; i < _completedLoops && !_killed; i++)
        {
            StepCompleteCallback?.Invoke();
        }
        if (done)
        {
            if (!_completed && !_killed)
            {
                _completed = true;
                CompleteCallback?.Invoke();
            }
        }
        else
        {
            // A sequence that runs back or restarts brings a finished child back to life.
            _completed = false;
        }
    }

    /// <summary>For incremental loops: how many whole changes to add to the start value.</summary>
    protected int IncrementOf(int loopIndex) => LoopType == LoopType.Incremental ? loopIndex : 0;
}
