using Platform.Android;

namespace Platform.Engine;

/// <summary>
/// The device's location service. A desktop has no receiver, so the position, the user's switch
/// and the way the service comes up are those of <see cref="Source"/> (the Android scenario file
/// by default: docs/android-layer.md). Once started the service passes through the source's
/// statuses on the engine's real-time clock, so tests step it with a manual clock. Main thread only.
/// </summary>
public static class LocationService
{
    static double s_startedAt;
    static bool s_started;

    /// <summary>Where the settings come from; null goes back to the scenario file.</summary>
    public static ILocationSource Source
    {
        get => s_source;
        set => s_source = value ?? new ScenarioLocationSource();
    }

    static ILocationSource s_source = new ScenarioLocationSource();

    /// <summary>Whether the user lets the app use location.</summary>
    public static bool isEnabledByUser => Source.Current.Enabled;

    /// <summary>The accuracy and update distance, in metres, of the last start.</summary>
    public static (float Accuracy, float UpdateDistance) LastStartSettings { get; private set; }

    /// <summary>Starts asked for since the process started (a start while running counts too).</summary>
    public static int Starts { get; private set; }

    public static LocationServiceStatus status
    {
        get
        {
            if (!s_started)
            {
                return LocationServiceStatus.Stopped;
            }
            var settings = Source.Current;
            if (!settings.Enabled)
            {
                return LocationServiceStatus.Failed;
            }
            var statuses = settings.Statuses;
            if (statuses.Count == 0)
            {
                return LocationServiceStatus.Running;
            }
            if (settings.StepSeconds <= 0)
            {
                return statuses[^1];
            }
            double elapsed = World.Clock.Now - s_startedAt;
            // A small slack, so a wait of exactly the step lands on the next status despite round-off.
            int step = (int)Math.Floor((elapsed + 1e-9) / settings.StepSeconds);
            return statuses[Math.Clamp(step, 0, statuses.Count - 1)];
        }
    }

    /// <summary>The last position: the source's while the service runs, none (0, 0) otherwise.</summary>
    public static LocationReading lastData => status == LocationServiceStatus.Running ? Source.Current.Reading : default;

    /// <summary>Starts the service; a start while it runs leaves it running from its first start.</summary>
    public static void Start(float desiredAccuracyInMeters, float updateDistanceInMeters)
    {
        Starts++;
        LastStartSettings = (desiredAccuracyInMeters, updateDistanceInMeters);
        if (s_started)
        {
            return;
        }
        s_started = true;
        s_startedAt = World.Clock.Now;
    }

    public static void Stop()
    {
        s_started = false;
    }

    /// <summary>Stops the service and forgets the counts (tests).</summary>
    public static void Reset()
    {
        s_started = false;
        Starts = 0;
        LastStartSettings = default;
        Source = null!;
    }
}
