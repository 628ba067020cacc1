namespace Platform.Engine;

/// <summary>One position of the device, in degrees.</summary>
public readonly record struct LocationReading(double Latitude, double Longitude);
