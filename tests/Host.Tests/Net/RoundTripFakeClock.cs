namespace Host.Tests.Net;

/// <summary>A clock that moves only when told to, counting in 100-ns ticks.</summary>
public sealed class RoundTripFakeClock : TimeProvider
{
    long _ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => _ticks;

    public void AdvanceMs(long milliseconds) => _ticks += milliseconds * TimeSpan.TicksPerMillisecond;
}
