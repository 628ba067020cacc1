namespace Platform.Engine;

/// <summary>Where the location service stands: not started, coming up, giving readings, or given up.</summary>
public enum LocationServiceStatus
{
    Stopped = 0,
    Initializing = 1,
    Running = 2,
    Failed = 3,
}
