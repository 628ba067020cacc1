namespace Platform.Engine;

/// <summary>
/// The device's vibration motor. A desktop has none: each request is counted and logged, so a
/// run shows where a phone would have buzzed. Any thread may call.
/// </summary>
public static class Vibration
{
    static int s_requests;

    /// <summary>Vibrations asked for since the process started.</summary>
    public static int Requests => Volatile.Read(ref s_requests);

    /// <summary>One default vibration.</summary>
    public static void Vibrate()
    {
        Interlocked.Increment(ref s_requests);
        EngineLog.Info("Vibrate: this device has no vibration motor; nothing to do.");
    }
}
