using Host.App;
using Host.Net;
using Host.Tests.UI;
using Host.UI;
using Norvale.Net;
using Platform.Engine;
using Platform.Network;
using Platform.Services;
using Platform.Widgets;

namespace Host.Tests.Net;

/// <summary>
/// The network-check view from the packaged template, headless at 1920 × 1080, over fake probes:
/// the app's server is "server.example" and the public host "public.example".
/// </summary>
public sealed class NetWorkDetectionViewTests : IDisposable
{
    const double Frame = 0.1;

    readonly UIFixture _f = new();
    readonly FakeNetworkProbes _probes = new();
    readonly string _serverWas = PokerConst.HotUpdateURLHost;
    readonly string _publicWas = NetWorkUtils.PublicHost;
    readonly List<string> _answers = new();
    readonly InputDriver _driver;

    public NetWorkDetectionViewTests()
    {
        Platform.Rendering.Screen.SetSize(1920, 1080);
        NetworkProbes.Current = _probes;
        PokerConst.HotUpdateURLHost = "server.example:8443";
        NetWorkUtils.PublicHost = "public.example";
        ZentiroHttpClient.ResetForTests();
        ZentiroHttpClient.getInstance().ReceiveNetDetectionHandler += OnAnswer;
        CrashReportClient.ClearReports();
        _driver = new InputDriver(_f.Host, Frame);
    }

    public void Dispose()
    {
        ZentiroHttpClient.getInstance().ReceiveNetDetectionHandler -= OnAnswer;
        ZentiroHttpClient.ResetForTests();
        PokerConst.HotUpdateURLHost = _serverWas;
        NetWorkUtils.PublicHost = _publicWas;
        NetworkProbes.Reset();
        Input.Source = null;
        _f.Dispose();
    }

    void OnAnswer(string json) => _answers.Add(json);

    static NetWorkDetectionView? Shown()
    {
        var root = IMO.UIRoot;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var view = root.GetChild(i).GetComponent<NetWorkDetectionView>();
            if (view is { IsAlive: true } && view.Node.ActiveInHierarchy)
            {
                return view;
            }
        }
        return null;
    }

    /// <summary>Opens the view and runs frames until its checks have ended (two unanswered pings take about 10.4 s).</summary>
    NetWorkDetectionView OpenAndCheck(bool canSkip = true)
    {
        NetWorkUtils.OpenNetworkDetection(canSkip);
        var view = Shown() ?? throw new InvalidOperationException("No view came up.");
        _driver.Wait(12);
        return view;
    }

    /// <summary>The names of the buttons on screen, the close button included, in layout order.</summary>
    static string Buttons(NetWorkDetectionView view)
    {
        var names = new List<string>();
        var row = UITools.GetNode("Btns", view.Node)!;
        for (int i = 0; i < row.ChildCount; i++)
        {
            if (row.GetChild(i).ActiveSelf)
            {
                names.Add(row.GetChild(i).Name);
            }
        }
        if (UITools.GetNode("CloseBtn", view.Node)!.ActiveSelf)
        {
            names.Add("CloseBtn");
        }
        return string.Join(",", names);
    }

    static string Report(NetWorkDetectionView view) => UITools.GetUIComponent<Label>("ContentLabel", view.Node)!.text;

    void Press(NetWorkDetectionView view, string path) => _driver.Click(UITools.GetNode(path, view.Node)!);

    [Fact]
    public void Without_a_network_only_settings_is_offered_and_close_answers_with_the_network_alone()
    {
        _probes.Reachability = NetworkReachability.NotReachable;

        var view = OpenAndCheck();
        Assert.Equal("Cancel,CloseBtn", Buttons(view));
        Press(view, "CloseBtn");

        Assert.Equal(["""{"network":"-1","btn":"close"}"""], _answers);
        Assert.False(view.IsAlive);
        Assert.Null(Shown());
        Assert.Empty(_probes.Pings);
    }

    [Fact]
    public void A_server_answering_in_35_ms_offers_retry_which_answers_with_its_time()
    {
        _probes.Host("server.example", "10.1.1.1", 35);

        var view = OpenAndCheck();
        Assert.Equal("Confirm,CloseBtn", Buttons(view));
        Press(view, "Btns/Confirm");

        Assert.Equal(["""{"network":"0","server":"35","btn":"retry"}"""], _answers);
        Assert.False(view.IsAlive);
        Assert.Equal("10.1.1.1", Assert.Single(_probes.Pings).Address);
    }

    public static TheoryData<int?, int?, bool, string, string> Outcomes => new()
    {
        // server ping ms, public host ping ms (null: no answer), skip allowed; buttons; answer after Close
        { 0, null, true, "Confirm,CloseBtn", """{"network":"0","server":"0","btn":"close"}""" },
        { 120, 20, true, "Confirm,CloseBtn", """{"network":"0","server":"120","btn":"close"}""" },
        { null, 20, true, "Confirm,Skip,CloseBtn", """{"network":"0","server":"","google":"20","btn":"close"}""" },
        { null, 0, false, "Confirm,CloseBtn", """{"network":"0","server":"","google":"0","btn":"close"}""" },
        { null, null, true, "Cancel,CloseBtn", """{"network":"0","server":"","google":"","btn":"close"}""" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_outcome_offers_its_buttons_and_skip_only_where_allowed(int? server, int? publicHost, bool canSkip, string buttons, string answer)
    {
        _probes.Host("server.example", "10.1.1.1", server).Host("public.example", "10.2.2.2", publicHost);

        var view = OpenAndCheck(canSkip);
        Assert.Equal(buttons, Buttons(view));
        Press(view, "CloseBtn");

        Assert.Equal([answer], _answers);
    }

    [Fact]
    public void Online_without_the_server_reports_each_step_in_colour_tells_the_crash_reporter_and_skip_answers_skip()
    {
        _probes.Host("server.example", "10.1.1.1", null).Host("public.example", "10.2.2.2", 20);

        var view = OpenAndCheck();

        Assert.Equal(
            "[53565D]Network reachable...[00FF11]suc[-]\nServer reachable...[F81A00]faild[-]\nGoogle reachable...[00FF11]suc[-]\n",
            Report(view));
        var report = Assert.Single(CrashReportClient.Reports);
        Assert.Equal(("NetworkException", """{"network":"0","server":"","google":"20"}""", "NetWorkChekView"), (report.Name, report.Message, report.StackTrace));
        Press(view, "Btns/Skip");
        Assert.Equal(["""{"network":"0","server":"","google":"20","btn":"skip"}"""], _answers);
    }

    [Fact]
    public void A_server_name_that_does_not_resolve_answers_with_the_resolution_error()
    {
        _probes.Host("public.example", "10.2.2.2", 20);

        var view = OpenAndCheck();
        Press(view, "Btns/Confirm");

        Assert.Matches("""^\{"network":"0","server":"-?\d+>>[^"]+","google":"20","btn":"retry"\}$""", Assert.Single(_answers));
        Assert.Equal(string.Empty, _probes.Pings[0].Address);
    }

    [Fact]
    public void Settings_without_a_network_opens_the_device_settings_and_the_view_stays()
    {
        _probes.Reachability = NetworkReachability.NotReachable;

        var view = OpenAndCheck();
        Press(view, "Btns/Cancel");

        Assert.True(_f.Log.Contains(LogType.Log, "openSystemUI"));
        Assert.True(view.IsAlive && view.Node.ActiveInHierarchy);
        Assert.Empty(_answers);
        Assert.EndsWith("\n[F81A00]Tips:Make sure the network is valid before trying again.[-]", Report(view), StringComparison.Ordinal);
    }

    [Fact]
    public void Settings_with_a_network_but_no_host_answering_opens_the_app_page_and_shows_the_permission_tip()
    {
        var view = OpenAndCheck();
        Press(view, "Btns/Cancel");

        Assert.True(_f.Log.Contains(LogType.Log, "openAppDetailsSetting"));
        Assert.False(_f.Log.Contains(LogType.Log, "openSystemUI"));
        Assert.True(view.IsAlive);
        Assert.EndsWith("\n[F81A00]Tips:Make sure that Network Permissions is turned on or Switch Network Retry.[-]", Report(view), StringComparison.Ordinal);
    }

    [Fact]
    public void Settings_with_a_network_and_a_reachable_server_does_nothing()
    {
        _probes.Host("server.example", "10.1.1.1", 35);
        var view = OpenAndCheck();

        view.OnBtnToSetting();

        Assert.False(_f.Log.Contains(LogType.Log, "openSystemUI"));
        Assert.False(_f.Log.Contains(LogType.Log, "openAppDetailsSetting"));
        Assert.True(view.IsAlive);
        Assert.Empty(_answers);
    }

    [Fact]
    public void Closing_while_a_ping_is_out_answers_with_the_steps_so_far_and_stops_the_checks()
    {
        _probes.Host("server.example", "10.1.1.1", null).Host("public.example", "10.2.2.2", 20);
        NetWorkUtils.OpenNetworkDetection(true);
        var view = Shown()!;
        _driver.Wait(1);
        Assert.Equal("CloseBtn", Buttons(view));

        Press(view, "CloseBtn");
        _driver.Wait(12);

        Assert.Equal(["""{"network":"0","btn":"close"}"""], _answers);
        Assert.Single(_probes.Pings);
        Assert.True(_probes.Pings[0].Looks < 20, "the server ping was still looked at after the view closed");
        Assert.Empty(CrashReportClient.Reports);
        Assert.False(_f.Log.Contains(LogType.Exception, ""));
    }

    [Fact]
    public void Without_a_listener_the_buttons_still_close_the_view()
    {
        ZentiroHttpClient.getInstance().ReceiveNetDetectionHandler -= OnAnswer;
        _probes.Host("server.example", "10.1.1.1", 35);

        var view = OpenAndCheck();
        Press(view, "Btns/Confirm");

        Assert.False(view.IsAlive);
        Assert.Empty(_answers);
    }

    [Fact]
    public void A_template_that_cannot_be_made_answers_close_at_once()
    {
        var content = Directory.CreateDirectory(Path.Combine(_f.Root, "no-views")).FullName;
        using var empty = new UIFixture(content);

        NetWorkUtils.OpenNetworkDetection(true);

        Assert.Equal(["""{"btn":"close"}"""], _answers);
        Assert.True(empty.Log.Contains(LogType.Error, PokerConst.NetDetectionViewPath));
    }
}
