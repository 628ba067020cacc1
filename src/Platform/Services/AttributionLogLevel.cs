namespace Platform.Services;

/// <summary>How much the attribution client logs, most first; <see cref="Info"/> is the normal level.</summary>
public enum AttributionLogLevel
{
    Verbose,
    Debug,
    Info,
    Warn,
    Error,
    Assert,
    Suppress,
}
