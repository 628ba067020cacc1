using System.Diagnostics;

namespace Platform.Engine;

/// <summary>The real monotonic clock.</summary>
public sealed class SystemClock : IClock
{
    readonly long _origin = Stopwatch.GetTimestamp();

    public double Now => (Stopwatch.GetTimestamp() - _origin) / (double)Stopwatch.Frequency;
}
