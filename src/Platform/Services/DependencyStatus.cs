namespace Platform.Services;

/// <summary>The link and analytics service's answer to its dependency check; only <see cref="Available"/> lets it run.</summary>
public enum DependencyStatus
{
    Available,
    Disabled,
    Missing,
    UpdateRequired,
    Other,
}
