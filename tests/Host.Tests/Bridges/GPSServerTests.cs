using Host.Bridges;
using Platform.Android;
using Platform.Engine;

namespace Host.Tests.Bridges;

public sealed class GPSServerTests : IDisposable
{
    const string Failure = """{"stateCode":"1","Method":"OnGetLocation","longitude":"0","latitude":"0","precision":"","source":"","address":"","reason":"-1"}""";

    readonly BridgeFixture _f = new();

    public GPSServerTests()
    {
        _f.Listen("OnGetLocation");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>Steps one-second frames until a result arrives; answers how many it took.</summary>
    int SecondsUntilAnswered(int most = 30)
    {
        for (int s = 0; s <= most; s++)
        {
            if (_f.Events.Count > 0)
            {
                return s;
            }
            _f.Host.Step(1);
        }
        return -1;
    }

    [Fact]
    public void A_reading_sends_the_latitude_under_longitude_and_the_longitude_under_latitude()
    {
        _f.WriteScenario("""{"location":{"latitude":14.5,"longitude":121.25}}""");

        GPSServer.StartGPS();

        Assert.Equal(
            ["""{"stateCode":"0","Method":"OnGetLocation","longitude":14.5,"latitude":121.25,"precision":"","source":"","address":"","reason":""}"""],
            _f.Events);
        Assert.Equal((10f, 10f), LocationService.LastStartSettings);
        Assert.Equal(LocationServiceStatus.Running, LocationService.status);
    }

    [Fact]
    public void A_service_that_comes_up_after_three_seconds_answers_after_three_waits()
    {
        _f.WriteScenario("""{"location":{"statuses":["initializing","running"],"delay":3,"latitude":1.5,"longitude":2.5}}""");

        GPSServer.StartGPS();

        Assert.Equal(3, SecondsUntilAnswered());
        Assert.StartsWith("""{"stateCode":"0","Method":"OnGetLocation","longitude":1.5,"latitude":2.5""", _f.Events.Single(), StringComparison.Ordinal);
        Assert.Equal(string.Empty, GPSServer.Instance.gps_info);
    }

    [Fact]
    public void A_service_that_never_comes_up_times_out_after_twenty_waits_and_answers_with_the_failure()
    {
        _f.WriteScenario("""{"location":{"statuses":["initializing"],"latitude":1.5,"longitude":2.5}}""");

        GPSServer.StartGPS();

        Assert.Equal(20, SecondsUntilAnswered());
        Assert.Equal([Failure], _f.Events);
        Assert.Equal("Init GPS service time out", GPSServer.Instance.gps_info);
        Assert.True(_f.Log.Contains(LogType.Log, "Init GPS service time out"));
    }

    [Fact]
    public void A_failed_service_answers_with_the_failure()
    {
        _f.WriteScenario("""{"location":{"statuses":["initializing","failed"],"delay":2}}""");

        GPSServer.StartGPS();

        Assert.Equal(2, SecondsUntilAnswered());
        Assert.Equal([Failure], _f.Events);
    }

    [Fact]
    public void With_location_off_every_attempt_asks_for_the_permission_and_answers_with_the_failure()
    {
        _f.WriteScenario("""{"permissions":{"android.permission.ACCESS_FINE_LOCATION":"ask"}}""");

        GPSServer.StartGPS();
        Assert.True(GPSServer.Instance.firstWakeUp);
        GPSServer.StartGPS();

        Assert.Equal([Failure, Failure], _f.Events);
        Assert.True(AndroidPermissions.HasUserAuthorizedPermission(GPSServer.LocationPermission));
        Assert.Equal(0, LocationService.Starts);
    }

    [Fact]
    public void Readings_started_together_each_answer_and_the_service_runs_until_stopped()
    {
        _f.WriteScenario("""{"location":{"statuses":["initializing","running"],"delay":1}}""");

        GPSServer.StartGPS();
        GPSServer.Instance.StartGPSCoroutine();
        _f.Host.Step(1, 2);

        Assert.Equal(2, _f.Events.Count);
        Assert.All(_f.Events, e => Assert.StartsWith("""{"stateCode":"0""", e, StringComparison.Ordinal));
        GPSServer.StopGPS();
        Assert.Equal(LocationServiceStatus.Stopped, LocationService.status);
    }
}
