using Host.App;
using Host.Net;
using Host.Tests.App.Script;
using Host.UI;
using Norvale.Net;
using Norvale.TCP;
using Platform.Engine;
using Platform.Network;

namespace Host.Tests.Net;

/// <summary>The scripts' side of the network check: NetWorkUtils called from Lua, and the result reaching them as 60006.</summary>
public sealed class NetworkCheckScriptTests : IDisposable
{
    const string Main = """
        LuaAPI = { UI = {}, Native = {}, Tcp = {}, Http = {} }
        notices = {}
        function Main() end
        function LuaAPI.Tcp.OnStart() end
        function LuaAPI.Tcp.OnSocket(code, zero, text)
          notices[#notices + 1] = tostring(code) .. "|" .. tostring(zero) .. "|" .. tostring(text)
        end
        """;

    readonly ScriptHostFixture _f = new();
    readonly FakeNetworkProbes _probes = new();
    readonly string _serverWas = PokerConst.HotUpdateURLHost;

    public NetworkCheckScriptTests()
    {
        TcpClient.ResetForTests();
        ZentiroHttpClient.ResetForTests();
        NetworkProbes.Current = _probes;
        _f.WriteMain(Main);
    }

    public void Dispose()
    {
        PokerConst.HotUpdateURLHost = _serverWas;
        NetworkProbes.Reset();
        IMO.OnRelease();
        _f.Dispose();
        TcpClient.ResetForTests();
        ZentiroHttpClient.ResetForTests();
    }

    string Notices() => (string)_f.Lua.State!.DoString("return table.concat(notices, ';')")[0]!;

    [Fact]
    public void The_scripts_see_the_checks_and_the_permission_name()
    {
        _probes.Reachability = NetworkReachability.NotReachable;
        _f.Start();

        Assert.Equal("android.permission.INTERNET", _f.Eval("NetWorkUtils.NET_WORK_PERMISSION"));
        Assert.Equal(false, _f.Eval("NetWorkUtils.IsConnectedNetwork()"));
        Assert.Equal(true, _f.Eval("NetWorkUtils.HasNetWorkPermission()"));
        Assert.NotNull(_f.Eval("NetWorkUtils.New()"));
    }

    [Fact]
    public void Retry_in_a_view_the_scripts_opened_reaches_them_as_60006_in_the_next_frame()
    {
        // The check view's template is one of the packaged resources.
        _f.CopyPackaged("Resources/UI");
        _f.Start();
        PokerConst.HotUpdateURLHost = "server.example";
        _probes.Host("server.example", "10.1.1.1", 35);

        _f.Lua.State!.DoString("NetWorkUtils.OpenNetworkDetection(false)");
        _f.Host.Step(0.1, 5);
        var root = IMO.UIRoot;
        NetWorkDetectionView? view = null;
        for (int i = 0; i < root.ChildCount && view is null; i++)
        {
            view = root.GetChild(i).GetComponent<NetWorkDetectionView>();
        }
        Assert.NotNull(view);
        Assert.False(view.canSkip);

        view.OnBtnRetry();
        Assert.Equal(string.Empty, Notices());
        _f.Host.Step(0.1);

        Assert.Equal("""60006|0|{"network":"0","server":"35","btn":"retry"}""", Notices());
    }

    [Fact]
    public void A_view_that_cannot_be_made_still_answers_the_scripts_with_close()
    {
        _f.Start();
        _f.Lua.State!.DoString("NetWorkUtils.OpenNetworkDetection(true)");
        _f.Host.Step(0.1);

        Assert.Equal("""60006|0|{"btn":"close"}""", Notices());
    }
}
