namespace Platform.Engine;

/// <summary>Waits this many seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(double seconds)
    {
        Seconds = seconds;
    }

    public double Seconds { get; }
}
