namespace Platform.Rendering;

/// <summary>How serious a message from the window layer (or the library under it) is.</summary>
public enum WindowLogSeverity
{
    Warning,
    Error,
}
