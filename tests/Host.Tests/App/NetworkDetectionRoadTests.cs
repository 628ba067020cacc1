using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Host.App;
using Host.App.Script;
using Host.Bridges;
using Host.Net;
using Host.Tests.Net;
using Host.UI;
using Norvale.Net;
using Platform.Engine;
using Platform.Network;
using Platform.Services;
using Platform.Widgets;
using Tessera;

namespace Host.Tests.App;

/// <summary>
/// The whole app, headless at 1920 × 1080, over a copy of the packaged sample content (with a bare
/// Main.lua), its hot-update server a loopback port that refuses every connection. Everything the
/// player does is a click through the input driver; the network itself is a fake.
/// </summary>
public sealed class NetworkDetectionRoadTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    readonly string _previousData = Folders.PersistentData;
    readonly string _previousCache = Folders.Cache;
    readonly string _previousContent = Folders.Content;
    readonly bool _logWas = EngineLog.Enabled;
    readonly string _hostWas = PokerConst.HotUpdateURLHost;
    readonly string _protocolWas = PokerConst.HotUpdateURLProtocol;
    readonly string _publicWas = NetWorkUtils.PublicHost;
    readonly string _root = Directory.CreateTempSubdirectory("net-check-app-").FullName;
    // Bound and never listening: connections to it are refused, and nothing else can take the port.
    readonly Socket _refusing = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    readonly FakeNetworkProbes _probes = new();
    readonly List<string> _progress = new();
    readonly EngineHost _host;
    readonly InputDriver _driver;
    readonly LogCapture _log;

    public NetworkDetectionRoadTests()
    {
        LuaModule.Instance?.OnRelease();
        var content = Path.Combine(_root, "content");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
        Folders.Configure(Path.Combine(_root, "data"), Path.Combine(_root, "cache"), content);
        Preferences.Close();
        ServiceJournal.PathOverride = Path.Combine(_root, "journal.jsonl");
        // The social kit is process-wide: a start an earlier class asked for would wait on that
        // class's frame count, and the events below are only sent once the kit has started.
        FBToolKit.ResetForTests();
        AppData.ResetForTests();
        Util.ResetForTests();
        MultiLanguageUtil.ResetForTests();
        ZentiroHttpClient.ResetForTests();
        CrashReportClient.ClearReports();
        EngineLog.Enabled = true;
        VidorIrazud.ForceEngineLog = true;
        _host = EngineHost.CreateHeadless();
        IMO.OnRelease();
        TipsManager.ClearForTests();
        _log = EngineLog.Capture();
        Platform.Rendering.Screen.SetSize(1920, 1080);
        _driver = new InputDriver(_host, 0.1);

        _refusing.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        PokerConst.HotUpdateURLProtocol = "http";
        PokerConst.HotUpdateURLHost = "127.0.0.1:" + ((IPEndPoint)_refusing.LocalEndPoint!).Port;
        NetWorkUtils.PublicHost = "public.example";
        _probes.Hosts["127.0.0.1"] = [IPAddress.Loopback];
        NetworkProbes.Current = _probes;
        VidorIrazud.updateProgress += OnProgress;
    }

    public void Dispose()
    {
        VidorIrazud.updateProgress -= OnProgress;
        if (VidorIrazud.Instance is { } root && root.IsAlive)
        {
            root.RemoveAllModules();
        }
        _host.Shutdown();
        NetworkProbes.Reset();
        Input.Source = null;
        PokerConst.HotUpdateURLHost = _hostWas;
        PokerConst.HotUpdateURLProtocol = _protocolWas;
        NetWorkUtils.PublicHost = _publicWas;
        TipsManager.ClearForTests();
        IMO.OnRelease();
        ZentiroHttpClient.ResetForTests();
        // The content layer keeps where each bundle was found for the rest of the run: here, inside
        // this class's own copy of the content, which is deleted below.
        Parcelio.Versions.Reset();
        _log.Dispose();
        VidorIrazud.ForceEngineLog = false;
        EngineLog.Enabled = _logWas;
        Preferences.Close();
        AppData.ResetForTests();
        Util.ResetForTests();
        MultiLanguageUtil.ResetForTests();
        ServiceJournal.PathOverride = null;
        Folders.Configure(_previousData, _previousCache, _previousContent);
        _refusing.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A file still open elsewhere; the system's temporary folder cleanup takes it.
        }
    }

    void OnProgress(string info, float progress, bool isDownload, string sizeStr, string speedStr) => _progress.Add(info);

    int Requests => _progress.Count(p => p.EndsWith(" (1/11)", StringComparison.Ordinal));

    string CurrentState => VidorIrazud.Instance!.FSM!.CurState!.Name;

    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>The component of the given type on a live, shown node right below the UI root.</summary>
    static T? OnScreen<T>() where T : Component
    {
        if (!IMO.HasUIRoot)
        {
            return null;
        }
        var root = IMO.UIRoot;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var found = root.GetChild(i).GetComponent<T>();
            if (found is { IsAlive: true } && found.Node.ActiveInHierarchy)
            {
                return found;
            }
        }
        return null;
    }

    // The request fails on another thread; frames run until its answer has come back.
    void FramesUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < Timeout)
        {
            _driver.Frames();
            SpinWait.SpinUntil(() => false, 2);
        }
        Assert.True(done(), what + " within " + Timeout);
    }

    TipsView WaitForNetworkErrorDialog(int requests)
    {
        FramesUntil(() => Requests >= requests && OnScreen<TipsView>() is { Data.id: "netError" }, "network-error dialog after request " + requests);
        // The UI root may be new in this frame; its cameras take the pointer from its start on. A
        // dialog answers only presses made a moment after it appeared, as a player's would be.
        _driver.Frames();
        _driver.Wait(TipsView.PressGuardSeconds);
        return OnScreen<TipsView>()!;
    }

    /// <summary>The app up to the check view, opened from the network-error dialog's second button; its checks have ended.</summary>
    NetWorkDetectionView OpenCheckView()
    {
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.Game);
        var dialog = WaitForNetworkErrorDialog(1);
        Assert.Equal("Network Detection", UITools.GetUIComponent<Label>("Cancel/Label", dialog.Node)!.text);

        _driver.Click(dialog.cancelBtn!.Node);

        var view = OnScreen<NetWorkDetectionView>();
        Assert.NotNull(view);
        Assert.Null(OnScreen<TipsView>());
        // Two unanswered pings take about 10.4 s.
        _driver.Wait(11);
        return view;
    }

    void Click(Component owner, string path) => _driver.Click(UITools.GetNode(path, owner.Node)!);

    [Fact]
    public void Online_without_the_server_the_check_offers_skip_and_skipping_runs_the_packaged_content()
    {
        _probes.Host("public.example", "10.2.2.2", 20);

        var view = OpenCheckView();
        Assert.True(UITools.GetNode("Btns/Skip", view.Node)!.ActiveSelf);
        Click(view, "Btns/Skip");
        _driver.Frames();

        Assert.Equal("AppRun", CurrentState);
        Assert.Null(OnScreen<NetWorkDetectionView>());
        Assert.Equal(1, Requests);
        Assert.Contains(CrashReportClient.Reports, r => r.Name == "NetworkException");
        Assert.Contains("qz_con_server_error", File.ReadAllText(ServiceJournal.PathOverride!), StringComparison.Ordinal);
    }

    [Theory]
    // public host ping (ms, or none), the button pressed
    [InlineData(20, "Btns/Confirm")]
    [InlineData(20, "CloseBtn")]
    [InlineData(null, "CloseBtn")]
    public void Retry_and_close_ask_the_server_again_and_its_failure_brings_the_dialog_back(int? publicHost, string button)
    {
        _probes.Host("public.example", "10.2.2.2", publicHost);

        var view = OpenCheckView();
        Click(view, button);
        var again = WaitForNetworkErrorDialog(2);

        Assert.Equal("AppUpdate", CurrentState);
        Assert.False(view.IsAlive);
        Assert.True(again.confirmBtn!.Node.ActiveInHierarchy && again.cancelBtn!.Node.ActiveInHierarchy);
    }

    [Fact]
    public void Without_a_network_settings_keeps_the_view_and_close_brings_the_dialog_back()
    {
        _probes.Reachability = NetworkReachability.NotReachable;

        var view = OpenCheckView();
        Assert.False(UITools.GetNode("Btns/Confirm", view.Node)!.ActiveSelf);
        Assert.False(UITools.GetNode("Btns/Skip", view.Node)!.ActiveSelf);
        Click(view, "Btns/Cancel");
        _driver.Wait(1);

        Assert.Same(view, OnScreen<NetWorkDetectionView>());
        Assert.True(_log.Contains(LogType.Log, "openSystemUI"));

        Click(view, "CloseBtn");
        WaitForNetworkErrorDialog(2);
        Assert.Equal("AppUpdate", CurrentState);
    }

    [Fact]
    public void A_server_that_answers_the_ping_but_not_the_request_is_offered_retry_only()
    {
        // A loopback server answers a ping at once: 0 ms is an answer.
        _probes.PingTimes["127.0.0.1"] = 0;

        var view = OpenCheckView();

        Assert.Equal(["Confirm"], Shown(view));
        Assert.EndsWith("Server reachable...[00FF11]suc[-]\n", UITools.GetUIComponent<Label>("ContentLabel", view.Node)!.text, StringComparison.Ordinal);
        Click(view, "Btns/Confirm");
        WaitForNetworkErrorDialog(2);
    }

    static List<string> Shown(NetWorkDetectionView view)
    {
        var row = UITools.GetNode("Btns", view.Node)!;
        var names = new List<string>();
        for (int i = 0; i < row.ChildCount; i++)
        {
            if (row.GetChild(i).ActiveSelf)
            {
                names.Add(row.GetChild(i).Name);
            }
        }
        return names;
    }
}
