using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Host.App;
using Host.App.Script;
using Host.Net;
using Host.UI;
using Norvale.Net;
using Platform.Engine;
using Platform.Network;
using Platform.Rendering;
using Platform.Services;
using Platform.Widgets;
using Tessera;

namespace Integration.Tests.Window;

/// <summary>
/// The app in this process (under xvfb-run in ./test), its hot-update server a loopback port that
/// refuses connections: the request fails, the network-error dialog's "Network Detection" is
/// clicked, and the check view is drawn into a real window once its checks have ended. Frames
/// run headless on the fake clock; only the captured frame is drawn.
/// </summary>
[Trait("Category", "Window")]
public sealed class NetworkCheckScreenshotTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    readonly string _previousData = Folders.PersistentData;
    readonly string _previousCache = Folders.Cache;
    readonly string _previousContent = Folders.Content;
    readonly string _hostWas = PokerConst.HotUpdateURLHost;
    readonly string _protocolWas = PokerConst.HotUpdateURLProtocol;
    readonly string _publicWas = NetWorkUtils.PublicHost;
    readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("net-check-shot-");
    readonly Socket _refusing = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    bool _keep;

    public NetworkCheckScreenshotTests()
    {
        LuaModule.Instance?.OnRelease();
        var content = Path.Combine(_folder.FullName, "content");
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content"), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "content"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Folders.Configure(Path.Combine(_folder.FullName, "data"), Path.Combine(_folder.FullName, "cache"), content);
        Preferences.Close();
        ServiceJournal.PathOverride = Path.Combine(_folder.FullName, "journal.jsonl");
        AppData.ResetForTests();
        Util.ResetForTests();
        ZentiroHttpClient.ResetForTests();
        _refusing.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        PokerConst.HotUpdateURLProtocol = "http";
        PokerConst.HotUpdateURLHost = "127.0.0.1:" + ((IPEndPoint)_refusing.LocalEndPoint!).Port;
        NetWorkUtils.PublicHost = "public.example";
        // Online, but the server's machine does not answer: every kind of step line shows.
        NetworkProbes.Current = new ScriptedProbes();
    }

    public void Dispose()
    {
        if (VidorIrazud.Instance is { } root && root.IsAlive)
        {
            root.RemoveAllModules();
        }
        NetworkProbes.Reset();
        Input.Source = null;
        PokerConst.HotUpdateURLHost = _hostWas;
        PokerConst.HotUpdateURLProtocol = _protocolWas;
        NetWorkUtils.PublicHost = _publicWas;
        TipsManager.ClearForTests();
        IMO.OnRelease();
        ZentiroHttpClient.ResetForTests();
        Preferences.Close();
        AppData.ResetForTests();
        Util.ResetForTests();
        ServiceJournal.PathOverride = null;
        Folders.Configure(_previousData, _previousCache, _previousContent);
        _refusing.Dispose();
        if (!_keep)
        {
            _folder.Delete(recursive: true);
        }
    }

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

    [Fact]
    public void The_check_view_after_a_failed_request_shows_its_steps_in_colour_with_retry_and_skip()
    {
        string shot = Path.Combine(_folder.FullName, "network-check.png");
        using var window = RaylibWindow.Open("tessera network check", WindowDefaults.Width, WindowDefaults.Height, WindowDefaults.TargetFps);
        var host = EngineHost.CreateHeadless();
        IMO.OnRelease();
        TipsManager.ClearForTests();
        Screen.SetSize(window.Width, window.Height);
        var driver = new InputDriver(host, 0.1);
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.Game);

        var clock = Stopwatch.StartNew();
        while (OnScreen<TipsView>() is not { Data.id: "netError" } && clock.Elapsed < Timeout)
        {
            driver.Frames();
            SpinWait.SpinUntil(() => false, 2);
        }
        var dialog = OnScreen<TipsView>();
        Assert.True(dialog is { Data.id: "netError" }, "no network-error dialog within " + Timeout);
        driver.Frames();
        driver.Click(dialog.cancelBtn!.Node);
        var view = OnScreen<NetWorkDetectionView>();
        Assert.NotNull(view);
        // The server's ping goes unanswered for about 5.2 s, then the public host answers.
        driver.Wait(6);

        var status = new FrameStatusView(window);
        window.BeginFrame();
        status.Draw();
        Assert.True(window.CaptureScreenshot(shot));
        window.EndFrame();

        // Until every check below has passed, the capture is kept for a look.
        _keep = true;
        var image = PngImage.Read(shot);
        Assert.Equal((window.Width, window.Height), (image.Width, image.Height));
        // The report's area: green "suc" twice, orange-red "faild" once, grey labels.
        int green = 0, red = 0, grey = 0;
        for (int y = 200; y < 480; y++)
        {
            for (int x = 280; x < 1000; x++)
            {
                uint p = image.Pixel(x, y);
                int r = (int)(p >> 24), g = (int)((p >> 16) & 0xFF), b = (int)((p >> 8) & 0xFF);
                green += g > 200 && r < 90 && b < 130 ? 1 : 0;
                red += r > 200 && g < 90 && b < 70 ? 1 : 0;
                grey += Math.Abs(r - 0x53) < 20 && Math.Abs(g - 0x56) < 20 && Math.Abs(b - 0x5D) < 20 ? 1 : 0;
            }
        }
        Assert.True(green > 150, $"{green} green pixels in the report ({shot})");
        Assert.True(red > 60, $"{red} orange-red pixels in the report ({shot})");
        Assert.True(grey > 500, $"{grey} grey pixels in the report ({shot})");
        Assert.True(UITools.GetNode("Btns/Confirm", view.Node)!.ActiveSelf && UITools.GetNode("Btns/Skip", view.Node)!.ActiveSelf);
        // Retry and Skip side by side below the report, each in its own colour.
        uint retry = image.Pixel(507, 553);
        uint skip = image.Pixel(773, 553);
        Assert.NotEqual(retry, skip);
        _keep = false;
    }

    /// <summary>A network where the loopback server never answers a ping and the public host answers in 23 ms.</summary>
    sealed class ScriptedProbes : INetworkProbes
    {
        public NetworkReachability Reachability => NetworkReachability.ReachableViaLocalAreaNetwork;

        public IPAddress[] GetHostAddresses(string host) => host switch
        {
            "127.0.0.1" => [IPAddress.Loopback],
            "public.example" => [IPAddress.Parse("10.2.2.2")],
            _ => throw new SocketException((int)SocketError.HostNotFound),
        };

        public Task<IPAddress[]> GetHostAddressesAsync(string host) => Task.FromResult(GetHostAddresses(host));

        public IPingProbe StartPing(string address) => new Ping(address == "10.2.2.2" ? 23 : -1);

        sealed class Ping(int time) : IPingProbe
        {
            public bool IsDone => time >= 0;

            public int Time => time;

            public void Release()
            {
            }
        }
    }
}
