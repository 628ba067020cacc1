namespace Platform.Services;

/// <summary>Where the attribution service counts the app's installs and events: its test environment, or the real one.</summary>
public enum AttributionEnvironment
{
    Sandbox,
    Production,
}
