using System.Diagnostics;
using ContentBuild;
using DevServer.Core;
using DevServer.Core.Content;
using Host.App;
using Host.App.Script;
using Host.UI;
using Integration.Tests.Content;
using Norvale.Net;
using Parcelio;
using Platform.Android;
using Platform.Engine;
using Platform.Network;
using Platform.Services;
using Platform.Widgets;
using Tessera;

namespace Integration.Tests.Update;

/// <summary>
/// The whole app, headless at 1920 × 1080, over the sample content built twice: revision 1 is the
/// package on the device, revision 2 (its Main.lua changed, and a filler of the given size added)
/// is what the loopback content server serves, and the loopback HTTP server's hot-update record
/// names revision 2. Each Main.lua sets the global ContentRevision to its own number. The sample's
/// own road (<see cref="SampleRoad"/>) keeps the sample's scripts instead: revision 2 is the sample
/// with content/sample-update laid over it, as ./run serves it, optionally signed by another key. The player's
/// presses go through the input driver; the network kind is a fake, local unless a test says
/// otherwise. The whole record (JSON) can be replaced with <see cref="Record"/>.
/// </summary>
internal sealed class ContentUpdateRig : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    readonly ContentWorkspace _workspace = new();
    readonly string _previousData = Folders.PersistentData;
    readonly string _previousCache = Folders.Cache;
    readonly string _previousContent = Folders.Content;
    readonly bool _logWas = EngineLog.Enabled;
    readonly string _hostWas = PokerConst.HotUpdateURLHost;
    readonly string _protocolWas = PokerConst.HotUpdateURLProtocol;
    readonly TimeSpan _retryDelayWas = Download.RetryDelay;
    readonly TimeSpan _noDataWas = Download.NoDataTimeout;
    bool _deliversAndroidMessages;

    public ContentUpdateRig(int fillerBytes)
        : this(
            source => WriteMain(source, 1),
            source =>
            {
                WriteMain(source, 2);
                // Base64 of random bytes: a text that no compression shrinks much below its length.
                var random = new byte[fillerBytes * 3 / 4];
                new Random(5).NextBytes(random);
                File.WriteAllText(Path.Combine(source, "Assets", "UI", "Filler.txt"), Convert.ToBase64String(random));
            },
            newerSigningKeyPem: null)
    {
    }

    ContentUpdateRig(Action<string> shippedEdit, Action<string> newerEdit, string? newerSigningKeyPem)
    {
        shippedEdit(_workspace.Source);
        var shipped = Build(null);
        Package = _workspace.Folder("package");
        ContentWorkspace.Copy(shipped.PackageFolder, Package);

        newerEdit(_workspace.Source);
        Newer = Build(newerSigningKeyPem);
        var tree = _workspace.Folder("tree");
        ContentWorkspace.Copy(Newer.ServerFolder, tree);

        Folders.Configure(_workspace.Folder("data"), _workspace.Folder("cache"), Package);
        Preferences.Close();
        ServiceJournal.PathOverride = _workspace.Folder("journal.jsonl");
        AppData.ResetForTests();
        Util.ResetForTests();
        Versions.Reset();
        MultiLanguageUtil.ResetForTests();
        ZentiroHttpClient.ResetForTests();
        CrashReportClient.ClearReports();
        Downloader.Reset();
        Download.RetryDelay = TimeSpan.FromMilliseconds(20);
        Download.NoDataTimeout = TimeSpan.FromSeconds(2);
        EngineLog.Enabled = true;
        VidorIrazud.ForceEngineLog = true;
        Host = EngineHost.CreateHeadless();
        IMO.OnRelease();
        TipsManager.ClearForTests();
        Log = EngineLog.Capture();
        Platform.Rendering.Screen.SetSize(1920, 1080);
        Driver = new InputDriver(Host, 0.05);
        NetworkProbes.Current = Probes;

        Content = new ContentServer(tree);
        Content.Start();
        Records.Start();
        Record = HttpEndpoints.HotUpdateRecord(Records.BaseUrl, "1.0.0", "1.0.0", 0, 2, Content.BaseAddress);
        PokerConst.HotUpdateURLProtocol = "http";
        PokerConst.HotUpdateURLHost = "127.0.0.1:" + Records.Port;
        VidorIrazud.updateProgress += OnProgress;
    }

    /// <summary>
    /// The sample as it is on the device, and the sample with content/sample-update laid over it on
    /// the server, signed with <paramref name="serverSigningKeyPem"/> (null: the development key).
    /// </summary>
    public static ContentUpdateRig SampleRoad(string? serverSigningKeyPem = null)
    {
        var rig = new ContentUpdateRig(static _ => { }, static source => ContentWorkspace.Copy(ContentWorkspace.SampleUpdateFolder, source), serverSigningKeyPem);
        // The sample signs in through the SDK layer, whose answers come between frames as in the app.
        AndroidMessages.Clear();
        rig.Host.BetweenFrames += AndroidMessages.Deliver;
        rig._deliversAndroidMessages = true;
        return rig;
    }

    public string Package { get; }

    public ContentBuildResult Newer { get; }

    public EngineHost Host { get; }

    public InputDriver Driver { get; }

    public LogCapture Log { get; }

    public ReachabilityProbes Probes { get; } = new();

    public ContentServer Content { get; }

    public HttpServer Records { get; } = new();

    public string Record
    {
        get => Records.HotUpdateBody!;
        set => Records.HotUpdateBody = value;
    }

    /// <summary>Every progress report, in order: (step text, progress, size text, speed text).</summary>
    public List<(string Info, float Progress, string Size, string Speed)> Progress { get; } = new();

    /// <summary>The loading view's step label as it changed from frame to frame.</summary>
    public List<string> Shown { get; } = new();

    /// <summary>Raised with each report, as it comes.</summary>
    public event Action<string>? Reported;

    public string CurrentState => VidorIrazud.Instance!.FSM!.CurState!.Name;

    public int StoredRevision => PersistentDataMgr.GetInt(PokerConst.SvnVersionKey, -1);

    /// <summary>The served path of the bundle that carries the filler (the "ui" bundle).</summary>
    public string FillerPath => Downloader.PlatformName + "/" + Newer.Bundles.Single(b => b.Name == "ui").FileName;

    /// <summary>The script's ContentRevision, once the run state has started the scripts.</summary>
    public object? RunningRevision() => LuaModule.Instance!.State!.DoString("return ContentRevision")[0];

    public void Start()
    {
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.Game);
    }

    /// <summary>Frames until <paramref name="done"/> holds; the servers answer in real time meanwhile.</summary>
    public void FramesUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < Timeout)
        {
            Driver.Frames();
            if (OnScreen<LoadingView>()?.progressTips?.text is { Length: > 0 } shown && (Shown.Count == 0 || Shown[^1] != shown))
            {
                Shown.Add(shown);
            }
            SpinWait.SpinUntil(() => false, 2);
        }
        Assert.True(done(), what + " within " + Timeout + "; log:\n" + string.Join("\n", Log.Entries.TakeLast(30).Select(e => e.Condition)));
    }

    /// <summary>The dialog on screen once it has taken presses, a moment after it appeared.</summary>
    public TipsView WaitForDialog(string id)
    {
        FramesUntil(() => OnScreen<TipsView>() is { Data.id: var shown } && shown == id, "the dialog \"" + id + "\"");
        Driver.Frames();
        Driver.Wait(TipsView.PressGuardSeconds);
        return OnScreen<TipsView>()!;
    }

    public void Press(Button? button)
    {
        Assert.NotNull(button);
        Driver.Click(button.Node).Frames();
    }

    /// <summary>The component of the given type on a live, shown node right below the UI root.</summary>
    public static T? OnScreen<T>() where T : Component
    {
        if (!IMO.HasUIRoot)
        {
            return null;
        }
        var root = IMO.UIRoot;
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            var found = root.GetChild(i).GetComponent<T>();
            if (found is { IsAlive: true } && found.Node.ActiveInHierarchy)
            {
                return found;
            }
        }
        return null;
    }

    public void Dispose()
    {
        VidorIrazud.updateProgress -= OnProgress;
        if (_deliversAndroidMessages)
        {
            Host.BetweenFrames -= AndroidMessages.Deliver;
            AndroidMessages.Clear();
        }
        if (VidorIrazud.Instance is { } root && root.IsAlive)
        {
            root.RemoveAllModules();
        }
        NetworkProbes.Reset();
        Input.Source = null;
        PokerConst.HotUpdateURLHost = _hostWas;
        PokerConst.HotUpdateURLProtocol = _protocolWas;
        TipsManager.ClearForTests();
        IMO.OnRelease();
        ZentiroHttpClient.ResetForTests();
        Downloader.Reset();
        Download.RetryDelay = _retryDelayWas;
        Download.NoDataTimeout = _noDataWas;
        Log.Dispose();
        VidorIrazud.ForceEngineLog = false;
        EngineLog.Enabled = _logWas;
        Versions.Reset();
        Preferences.Close();
        AppData.ResetForTests();
        Util.ResetForTests();
        MultiLanguageUtil.ResetForTests();
        ServiceJournal.PathOverride = null;
        Folders.Configure(_previousData, _previousCache, _previousContent);
        Content.Dispose();
        Records.Dispose();
        _workspace.Dispose();
    }

    void OnProgress(string info, float progress, bool isDownload, string sizeStr, string speedStr)
    {
        Progress.Add((info, progress, sizeStr, speedStr));
        Reported?.Invoke(info);
    }

    static void WriteMain(string source, int revision) => File.WriteAllText(
        Path.Combine(source, "Assets", "Scripts_lua", "Main.lua"),
        "function Main() ContentRevision = " + revision + " end\n");

    ContentBuildResult Build(string? signingKeyPem) => ContentBuilder.Build(new ContentBuildOptions
    {
        SourceFolder = _workspace.Source,
        OutputFolder = _workspace.Folder("out"),
        SigningKeyPem = signingKeyPem,
    });
}
