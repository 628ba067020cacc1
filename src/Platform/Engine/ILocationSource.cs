namespace Platform.Engine;

/// <summary>Where the location service learns the machine's position and how it comes up. Read on the main thread whenever the service is asked.</summary>
public interface ILocationSource
{
    LocationSettings Current { get; }
}
