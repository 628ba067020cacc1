namespace Platform.Engine;

/// <summary>
/// What the location source says of this machine: whether the user lets the app use location, the
/// statuses the service passes through once started (each held <see cref="StepSeconds"/>, the last
/// one kept), and the position it reports.
/// </summary>
public sealed record LocationSettings(bool Enabled, IReadOnlyList<LocationServiceStatus> Statuses, double StepSeconds, LocationReading Reading)
{
    /// <summary>A desktop has no position of its own: location is off until a source says otherwise.</summary>
    public static readonly LocationSettings Off = new(false, [LocationServiceStatus.Initializing, LocationServiceStatus.Running], 0, default);
}
