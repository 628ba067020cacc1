using Platform.Android;
using Platform.Engine;

namespace Platform.Tests.Android;

/// <summary>The location service as the scenario's "location" entry makes it come up, stepped on a manual clock.</summary>
public sealed class LocationServiceTests : IDisposable
{
    readonly AndroidTestFolder _folder = new();
    readonly EngineHost _host = EngineHost.CreateHeadless();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Without_a_location_entry_location_is_off_and_a_start_fails()
    {
        Assert.False(LocationService.isEnabledByUser);
        Assert.Equal(LocationServiceStatus.Stopped, LocationService.status);
        LocationService.Start(10, 1);
        Assert.Equal(LocationServiceStatus.Failed, LocationService.status);
        Assert.Equal(default, LocationService.lastData);
    }

    [Fact]
    public void A_started_service_passes_through_the_statuses_a_step_each_and_keeps_the_last()
    {
        _folder.WriteScenario("""
            {"location":{"statuses":["initializing","initializing","running"],"delay":1.5,"latitude":14.5,"longitude":121.0}}
            """);
        LocationService.Start(10, 10);
        var seen = new List<(LocationServiceStatus, LocationReading)>();
        for (int i = 0; i < 5; i++)
        {
            seen.Add((LocationService.status, LocationService.lastData));
            _host.Step(1);
        }

        var none = default(LocationReading);
        var reading = new LocationReading(14.5, 121.0);
        Assert.Equal(
            [
                (LocationServiceStatus.Initializing, none), (LocationServiceStatus.Initializing, none), (LocationServiceStatus.Initializing, none),
                (LocationServiceStatus.Running, reading), (LocationServiceStatus.Running, reading),
            ],
            seen);
        Assert.Equal((10f, 10f), LocationService.LastStartSettings);
        LocationService.Stop();
        Assert.Equal(LocationServiceStatus.Stopped, LocationService.status);
    }

    [Theory]
    [InlineData("""{"location":{"enabled":false,"latitude":1}}""", false, LocationServiceStatus.Failed)]
    [InlineData("""{"location":{}}""", true, LocationServiceStatus.Running)]
    [InlineData("""{"location":{"statuses":["failed"]}}""", true, LocationServiceStatus.Failed)]
    [InlineData("""{"location":{"statuses":["landed"]}}""", true, LocationServiceStatus.Running)]
    [InlineData("""{"location":{"latitude":95}}""", true, LocationServiceStatus.Running)]
    [InlineData("""{"location":"on"}""", false, LocationServiceStatus.Failed)]
    public void The_location_entry_sets_the_switch_and_how_a_start_ends(string scenario, bool enabled, LocationServiceStatus after)
    {
        _folder.WriteScenario(scenario);
        LocationService.Start(10, 1);

        Assert.Equal(enabled, LocationService.isEnabledByUser);
        Assert.Equal(after, LocationService.status);
        Assert.Equal(enabled, AndroidLayer.CallStatic<bool>(JavaClassNames.NativeToolKitCtr, "isGpsEnable"));
    }
}
