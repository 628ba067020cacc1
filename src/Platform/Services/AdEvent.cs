namespace Platform.Services;

/// <summary>
/// What the ad client tells with one of its events: the placement, the ad unit's format as the
/// service names it, and for a failure the service's code and message ("" otherwise).
/// </summary>
public sealed record AdEvent(string PlacementId, string AdUnitFormat, string Code, string Message);
