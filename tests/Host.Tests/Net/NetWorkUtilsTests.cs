using System.Net;
using System.Text.RegularExpressions;
using Host.Net;
using Norvale;
using Platform.Engine;
using Platform.Network;

namespace Host.Tests.Net;

public sealed class NetWorkUtilsTests : IDisposable
{
    readonly FakeNetworkProbes _probes = new();
    readonly EngineHost _host;
    readonly LogCapture _log;
    readonly List<(int Time, string Error)> _answers = new();

    public NetWorkUtilsTests()
    {
        EngineLog.Enabled = true;
        _host = EngineHost.CreateHeadless();
        _log = EngineLog.Capture();
        NetworkProbes.Current = _probes;
    }

    public void Dispose()
    {
        NetworkProbes.Reset();
        _log.Dispose();
    }

    void OnPinged(int time, string error) => _answers.Add((time, error));

    /// <summary>Starts a ping check on the shared runner and answers the frame (0.1 s each) in which it called back.</summary>
    int FramesUntilAnswer(string host, int maxFrames = 100)
    {
        RoutineManager.AddRoutine(NetWorkUtils.PingCheck(host, OnPinged));
        for (int frame = 0; frame <= maxFrames; frame++)
        {
            if (_answers.Count > 0)
            {
                return frame;
            }
            _host.Step(0.1);
        }
        return -1;
    }

    [Theory]
    [InlineData("::1", "0000:0000:0000:0000:0000:0000:0000:0001")]
    [InlineData("2001:db8::ff00:42:8329", "2001:0db8:0000:0000:0000:ff00:0042:8329")]
    [InlineData("fe80::1", "fe80:0000:0000:0000:0000:0000:0000:0001")]
    [InlineData("192.168.0.7", "192.168.0.7")]
    [InlineData("10.0.0.255", "10.0.0.255")]
    public void Addresses_read_as_dotted_decimal_or_eight_full_groups_of_lower_case_hex(string address, string expected)
    {
        Assert.Equal(expected, NetWorkUtils.FirstAddress([IPAddress.Parse(address)]));
    }

    [Fact]
    public void The_first_address_of_a_usable_family_wins_and_none_gives_the_empty_text()
    {
        IPAddress[] mixed = [IPAddress.Parse("2001:db8::1"), IPAddress.Parse("10.1.2.3")];

        Assert.Equal("2001:0db8:0000:0000:0000:0000:0000:0001", NetWorkUtils.FirstAddress(mixed));
        Assert.Equal("10.1.2.3", NetWorkUtils.FirstAddress([IPAddress.Parse("10.1.2.3"), IPAddress.Parse("::1")]));
        Assert.Equal(string.Empty, NetWorkUtils.FirstAddress([]));
    }

    [Fact]
    public void A_name_the_system_cannot_resolve_gives_no_address_and_a_code_with_the_message()
    {
        NetworkProbes.Reset();

        string address = NetWorkUtils.ResolveHostNameToIP("no-such-host.invalid", out var error);

        Assert.Equal(string.Empty, address);
        Assert.Matches(new Regex(@"^-?\d+>>\S.*$"), error);
    }

    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1")]
    [InlineData("::1", "0000:0000:0000:0000:0000:0000:0000:0001")]
    public void The_system_resolver_answers_address_literals_without_an_error(string host, string expected)
    {
        NetworkProbes.Reset();

        Assert.Equal(expected, NetWorkUtils.ResolveHostNameToIP(host, out var error));
        Assert.Equal(string.Empty, error);
    }

    [Fact]
    public void A_host_that_never_answers_calls_back_minus_one_after_fifty_two_waits_and_the_ping_is_released()
    {
        _probes.Host("quiet.example", "10.0.0.9", null);

        int frames = FramesUntilAnswer("quiet.example");

        Assert.Equal(52, frames);
        Assert.Equal([(-1, string.Empty)], _answers);
        var ping = Assert.Single(_probes.Pings);
        Assert.Equal("10.0.0.9", ping.Address);
        // Once at the start and once after each wait.
        Assert.Equal(53, ping.Looks);
        Assert.True(ping.Released);
    }

    [Theory]
    // the look at which the answer is there, the frame (0.1 s) of the callback
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(52, 51)]
    [InlineData(53, 52)]
    public void An_answer_is_seen_at_the_first_look_that_finds_it(int answerAt, int frame)
    {
        _probes.Host("server.example", "10.0.0.1", 35);
        _probes.AnswerAtLook = answerAt;

        Assert.Equal(frame, FramesUntilAnswer("server.example"));
        Assert.Equal([(35, string.Empty)], _answers);
        Assert.True(_probes.Pings[0].Released);
    }

    [Fact]
    public void An_answer_after_the_last_look_is_not_seen()
    {
        _probes.Host("slow.example", "10.0.0.2", 7);
        _probes.AnswerAtLook = 54;

        Assert.Equal(52, FramesUntilAnswer("slow.example"));
        Assert.Equal(-1, _answers[0].Time);
    }

    [Fact]
    public void An_unresolvable_name_pings_the_empty_address_and_reports_the_resolution_error()
    {
        Assert.Equal(52, FramesUntilAnswer("unknown.example"));

        var (time, error) = Assert.Single(_answers);
        Assert.Equal(-1, time);
        Assert.Matches(new Regex(@"^-?\d+>>\S"), error);
        Assert.Equal(string.Empty, _probes.Pings[0].Address);
    }

    [Fact]
    public void A_routine_without_a_callback_still_releases_its_ping()
    {
        _probes.Host("server.example", "10.0.0.1", 12);

        RoutineManager.AddRoutine(NetWorkUtils.PingCheck("server.example", null));

        Assert.True(Assert.Single(_probes.Pings).Released);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    public void Only_a_platform_without_any_network_reads_as_not_connected_and_says_so(NetworkReachability reachability, bool connected)
    {
        _probes.Reachability = reachability;

        Assert.Equal(connected, NetWorkUtils.IsConnectedNetwork());
        Assert.Equal(!connected, _log.Contains(LogType.Log, "the platform reports no network"));
    }

    [Fact]
    public void The_desktop_holds_the_network_permission_and_logs_both_state_permissions()
    {
        Assert.True(NetWorkUtils.HasNetWorkPermission());
        Assert.True(_log.Contains(LogType.Warning, "ACCESS_WIFI_STATE:0ACCESS_NETWORK_STATE:0"));

        NetWorkUtils.RequestNetWorkPermission();
        Assert.False(_log.Contains(LogType.Log, "requestPermissions"));
    }

    [Theory]
    [InlineData("127.0.0.1:8080", "127.0.0.1")]
    [InlineData("updates.example.com", "updates.example.com")]
    [InlineData("updates.example.com:443", "updates.example.com")]
    [InlineData("[::1]:9000", "::1")]
    [InlineData("", "")]
    public void The_server_setting_is_pinged_at_its_host_part(string setting, string host)
    {
        Assert.Equal(host, NetWorkUtils.HostPart(setting));
    }
}
