namespace Host.Tests.App.Log;

/// <summary>A wall clock that shows the time it is set to.</summary>
public sealed class WallClock : TimeProvider
{
    public WallClock(DateTimeOffset now)
    {
        Now = now;
    }

    public DateTimeOffset Now { get; set; }

    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();
}
