namespace Platform.Engine;

/// <summary>Waits this many seconds of scaled time (a zero or negative wait ends on the next frame).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(double seconds)
    {
        Seconds = seconds;
    }

    public double Seconds { get; }
}
