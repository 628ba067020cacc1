using Platform.Scripting;

namespace Platform.Engine;

/// <summary>
/// A component with an enabled flag, per-frame hooks and routines. The engine calls each hook on
/// the main thread in the frame order of <see cref="EngineHost.Frame"/>; an exception thrown by a
/// hook is logged and the frame goes on.
/// </summary>
[ScriptVisible]
public abstract class Behaviour : Component
{
    internal readonly HookSlots Slots = new();
    internal List<Routine>? RoutineList;
    bool _enabled = true;
    bool _active;
    bool _started;
    bool _startQueued;

    /// <summary>Enabled and on an active node: the state in which hooks run.</summary>
    public bool IsActiveAndEnabled => _active;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (!IsAlive || !Awoken || !Node.ActiveInHierarchy)
            {
                return;
            }
            if (value)
            {
                Enable();
            }
            else
            {
                Disable();
            }
        }
    }

    internal bool Started => _started;

    /// <summary>Called after the creation hook, and each time the component becomes enabled on an active node.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Called once, in the frame's start phase, before the first <see cref="Update"/>.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Per-frame phase, after the start phase.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>After every per-frame hook and the routines that resume on time or on a frame.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>Each fixed step, in the frame's first phase.</summary>
    protected virtual void FixedUpdate()
    {
    }

    /// <summary>Just before the frame is drawn (also when headless, where nothing is drawn).</summary>
    protected virtual void OnBeforeDraw()
    {
    }

    /// <summary>When the component stops running: disabled, node deactivated, or being destroyed.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>When the application is paused (true) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>When the application gains (true) or loses (false) focus.</summary>
    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    /// <summary>When the application quits, before everything is destroyed.</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>Starts a routine; its first step runs inside this call.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!_active)
        {
            EngineLog.Warning($"Routine not started: '{Name}' ({GetType().Name}) is disabled or its node is inactive.");
            return Routine.Finished(this);
        }
        return World.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this))
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines()
    {
        var list = RoutineList;
        if (list is null)
        {
            return;
        }
        for (int i = list.Count - 1; i >= 0; i--)
        {
            list[i].Stop();
        }
        list.Clear();
    }

    // The engine calls the protected hooks through these, so overrides stay protected in every assembly.
    internal void CallUpdate() => Update();

    internal void CallEnable() => OnEnable();

    internal void CallDisable() => OnDisable();

    internal void CallStart() => Start();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallBeforeDraw() => OnBeforeDraw();

    internal void CallPause(bool paused) => OnApplicationPause(paused);

    internal void CallFocus(bool focused) => OnApplicationFocus(focused);

    internal void CallQuit() => OnApplicationQuit();

    internal override void Activate()
    {
        base.Activate();
        if (_enabled && IsAlive && Node.ActiveInHierarchy && !_active)
        {
            Enable();
        }
    }

    internal override void Deactivate()
    {
        if (_active)
        {
            Disable();
        }
    }

    void Enable()
    {
        _active = true;
        World.Register(this);
        if (!_started && !_startQueued)
        {
            _startQueued = true;
            World.QueueStart(this);
        }
        World.Invoke(this, static b => ((Behaviour)b).CallEnable());
    }

    void Disable()
    {
        _active = false;
        World.Unregister(this);
        StopAllRoutines();
        World.Invoke(this, static b => ((Behaviour)b).CallDisable());
    }

    /// <summary>Runs the start hook if it is still owed; false when the component cannot start yet.</summary>
    internal void RunStart()
    {
        _startQueued = false;
        if (_started || !_active || !IsAlive)
        {
            return;
        }
        _started = true;
        World.Invoke(this, static b => ((Behaviour)b).CallStart());
    }
}
