namespace Platform.Engine;

/// <summary>Where the engine reads time. Engine, routine and tween code never reads the system clock directly.</summary>
public interface IClock
{
    /// <summary>Monotonic seconds since an arbitrary origin.</summary>
    double Now { get; }
}
