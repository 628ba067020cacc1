namespace Platform.Engine;

/// <summary>
/// Runs the engine: one frame at a time, on the main thread, in a fixed order of phases that the
/// rest of the program relies on (see <see cref="Frame"/>). Time comes from the injected clock, so
/// tests drive frames with exact seconds and no window.
/// </summary>
public sealed class EngineHost
{
    // Fixed steps owed per frame are capped at one scaled second; the rest of the debt is dropped
    // so that a long stall does not turn into a burst of hundreds of steps.
    const double MaxFixedDebt = 1.0;

    // Round-off must not drop a step: 0.5 s of debt at 0.02 s a step is 25 steps, not 24.
    const double StepEpsilon = 1e-9;

    double _lastNow;
    double _fixedDebt;
    bool _paused;
    bool _focused = true;
    bool _quitting;

    // Set from the signal thread as well as the main thread.
    volatile bool _quitRequested;

    EngineHost(IClock clock, bool headless)
    {
        Clock = clock;
        Headless = headless;
        _lastNow = clock.Now;
    }

    /// <summary>The engine that runs now, or null before one is created.</summary>
    public static EngineHost? Current { get; private set; }

    public IClock Clock { get; }

    /// <summary>No window and no GL context: the drawing phase is skipped.</summary>
    public bool Headless { get; }

    /// <summary>Draws the frame (phase 6); not called when headless.</summary>
    public Action? Draw { get; set; }

    /// <summary>Raised after each fixed step's hooks, before the waits for the next fixed step resume (physics steps here).</summary>
    public event Action<double>? FixedStepped;

    /// <summary>Raised before each frame begins: messages queued between frames are delivered here.</summary>
    public event Action? BetweenFrames;

    /// <summary>Raised once when the quit sequence begins, before the quit hooks run.</summary>
    public event Action? Quitting;

    public bool QuitRequested => _quitRequested;

    public bool IsPaused => _paused;

    public bool IsFocused => _focused;

    /// <summary>Starts a fresh engine world (scenes, hooks, routines, time) on the given clock.</summary>
    public static EngineHost Create(IClock clock, bool headless)
    {
        World.Reset(clock);
        Input.Reset();
        var host = new EngineHost(clock, headless);
        Current = host;
        return host;
    }

    /// <summary>A headless engine on a manual clock, for tests.</summary>
    public static EngineHost CreateHeadless(ManualClock? clock = null) => Create(clock ?? new ManualClock(), headless: true);

    /// <summary>Advances a manual clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void Step(double seconds)
    {
        if (Clock is not ManualClock manual)
        {
            throw new InvalidOperationException("Step needs a manual clock; a real clock moves by itself.");
        }
        manual.Advance(seconds);
        Frame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each on a manual clock.</summary>
    public void Step(double seconds, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Step(seconds);
        }
    }

    /// <summary>Asks the loop to stop after the current frame. Safe from any thread.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>
    /// One frame. The order of these phases is fixed; everything else in the program assumes it.
    /// </summary>
    public void Frame()
    {
        BeginFrame();
        RunFixedSteps();              // 1. fixed steps, each followed by the waits for it
        World.RunStarts();            // 2. start hooks of new behaviours
        World.UpdateHooks.Run();      // 3. per-frame hooks, the root object first
        World.Routines.ResumeFrameWaits(); // 4. routines waiting on time, a frame or an operation
        World.LateUpdateHooks.Run();  // 5. late hooks
        RunDraw();                    // 6. before-draw hooks, then drawing (skipped when headless)
        World.Routines.ResumeEndOfFrameWaits(); // 7. waits for the end of the frame
        EndFrame();                   // deferred destroys and scene loads
    }

    void BeginFrame()
    {
        if (BetweenFrames is not null)
        {
            try
            {
                BetweenFrames();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
        double now = Clock.Now;
        double unscaled = Math.Max(0, now - _lastNow);
        _lastNow = now;
        World.FrameCount++;
        World.InFrame = true;
        Time.UnscaledDelta = unscaled;
        Time.ScaledDelta = unscaled * Time.TimeScaleExact;
        Time.UnscaledTimeSinceStart += unscaled;
        Time.TimeSinceStart += Time.ScaledDelta;
        Input.BeginFrame();
    }

    void RunFixedSteps()
    {
        double step = Time.FixedStepExact;
        _fixedDebt = Math.Min(_fixedDebt + Time.ScaledDelta, MaxFixedDebt);
        while (_fixedDebt + StepEpsilon >= step)
        {
            _fixedDebt -= step;
            Time.FixedTimeExact += step;
            Time.InFixedStep = true;
            World.FixedUpdateHooks.Run();
            try
            {
                FixedStepped?.Invoke(step);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
            Time.InFixedStep = false;
            World.Routines.ResumeFixedWaits();
        }
    }

    void RunDraw()
    {
        World.BeforeDrawHooks.Run();
        if (Headless || Draw is null)
        {
            return;
        }
        try
        {
            Draw();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    static void EndFrame()
    {
        World.FlushDeferred();
        World.InFrame = false;
    }

    /// <summary>Tells every running behaviour that the app was paused or resumed; repeated states are ignored.</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused)
        {
            return;
        }
        _paused = paused;
        foreach (var b in RunningBehaviours())
        {
            World.Invoke(b, paused ? static c => ((Behaviour)c).CallPause(true) : static c => ((Behaviour)c).CallPause(false));
        }
    }

    public void SetFocused(bool focused)
    {
        if (_focused == focused)
        {
            return;
        }
        _focused = focused;
        foreach (var b in RunningBehaviours())
        {
            World.Invoke(b, focused ? static c => ((Behaviour)c).CallFocus(true) : static c => ((Behaviour)c).CallFocus(false));
        }
    }

    /// <summary>
    /// The quit sequence: quit hooks of every running behaviour, then every node is destroyed, then
    /// the preferences are saved. The save comes last so that what destroy hooks write (the app's
    /// shutdown steps) reaches the disk too.
    /// </summary>
    public void Shutdown()
    {
        if (_quitting)
        {
            return;
        }
        _quitting = true;
        _quitRequested = true;
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
        foreach (var b in RunningBehaviours())
        {
            World.Invoke(b, static c => ((Behaviour)c).CallQuit());
        }
        World.InFrame = false;
        foreach (var scene in World.SearchScenes().ToArray())
        {
            var roots = scene.RootList.ToArray();
            for (int i = roots.Length - 1; i >= 0; i--)
            {
                EngineObject.DestroyImmediate(roots[i]);
            }
        }
        SavePreferences();
    }

    static void SavePreferences()
    {
        try
        {
            Preferences.SaveIfOpen();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Exception(e);
        }
    }

    static List<Behaviour> RunningBehaviours()
    {
        var result = new List<Behaviour>();
        foreach (var node in World.AllNodes())
        {
            foreach (var c in node.Components)
            {
                if (c is Behaviour { IsActiveAndEnabled: true } b)
                {
                    result.Add(b);
                }
            }
        }
        return result;
    }
}
