using Platform.Engine;

namespace Platform.Android;

/// <summary>The location service's settings from the scenario file's "location" entry.</summary>
public sealed class ScenarioLocationSource : ILocationSource
{
    public LocationSettings Current => AndroidScenario.Location;
}
