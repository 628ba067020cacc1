namespace Platform.Engine;

/// <summary>A clock that moves only when told to; tests drive frames with exact seconds through it.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "Time never runs backwards.");
        }
        Now += seconds;
    }
}
