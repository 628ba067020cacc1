using Platform.Scripting;

namespace Platform.Engine;

/// <summary>Frame time as the engine loop last measured it. Main thread only.</summary>
[ScriptVisible]
public static class Time
{
    const double DefaultFixedStep = 0.02;

    static double s_timeScale = 1;
    static double s_fixedDeltaTime = DefaultFixedStep;

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step length.</summary>
    public static float DeltaTime => InFixedStep ? (float)s_fixedDeltaTime : (float)ScaledDelta;

    public static float UnscaledDeltaTime => (float)UnscaledDelta;

    /// <summary>Multiplies real time into game time; 0 stops scaled time (and fixed steps).</summary>
    public static float TimeScale
    {
        get => (float)s_timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The time scale cannot be negative.");
            }
            s_timeScale = value;
        }
    }

    /// <summary>Length of one fixed step in scaled seconds.</summary>
    public static float FixedDeltaTime
    {
        get => (float)s_fixedDeltaTime;
        set
        {
            if (!(value > 0))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be positive.");
            }
            s_fixedDeltaTime = value;
        }
    }

    /// <summary>Scaled seconds since the engine started.</summary>
    public static double TimeSinceStart { get; internal set; }

    public static double UnscaledTimeSinceStart { get; internal set; }

    /// <summary>
    /// Scaled seconds of fixed steps since the engine started: inside a fixed step, that step's
    /// own time (the steps before it and itself); between steps, the time of the last one.
    /// </summary>
    public static float FixedTime => (float)FixedTimeExact;

    internal static double FixedTimeExact { get; set; }

    /// <summary>Real seconds since the engine started, read from the clock at the time of the call.</summary>
    public static float RealtimeSinceStartup => (float)(World.Clock.Now - World.ClockOrigin);

    /// <summary>Frames begun since the engine started (the first frame is 1).</summary>
    public static int FrameCount => World.FrameCount;

    /// <summary>Frames per second the loop aims at.</summary>
    public static int TargetFrameRate { get; set; } = 30;

    public static bool InFixedStep { get; internal set; }

    internal static double ScaledDelta { get; set; }

    internal static double UnscaledDelta { get; set; }

    internal static double FixedStepExact => s_fixedDeltaTime;

    internal static double TimeScaleExact => s_timeScale;

    internal static void Reset()
    {
        s_timeScale = 1;
        s_fixedDeltaTime = DefaultFixedStep;
        TimeSinceStart = 0;
        UnscaledTimeSinceStart = 0;
        FixedTimeExact = 0;
        ScaledDelta = 0;
        UnscaledDelta = 0;
        InFixedStep = false;
        TargetFrameRate = 30;
    }
}
