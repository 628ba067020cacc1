using System.Text.Json;
using Host.App;
using Host.Bridges;
using Host.Tests.App;
using Platform.Android;
using Platform.Engine;
using Platform.Services;
using Solvane.SDK;

namespace Host.Tests.Bridges;

/// <summary>
/// A headless engine with the root object (its kit list emptied unless asked to keep it), the
/// native module and one listener "L" for every social event id, over temporary folders. The social
/// kit starts from nothing; its graph address is a closed loopback port, so nothing here reaches a
/// graph service. The engine log is captured.
/// </summary>
internal sealed class SocialKitRig : IDisposable
{
    static readonly string[] s_events =
    [
        NativeEventConst.FB_HIDE_APP, NativeEventConst.FB_LOGIN, NativeEventConst.FB_REFRESH_ACCESS_TOKEN, NativeEventConst.FB_POST_TO_WALL,
        NativeEventConst.FB_FEED_SHARE, NativeEventConst.FB_UPLOAD_IMAGE, NativeEventConst.FB_SHARE_WITH_FRIENDS, NativeEventConst.FB_GET_PROFILE_PIC,
        NativeEventConst.FB_GET_USER_DETAILS, NativeEventConst.FB_APP_INVITE, NativeEventConst.FB_APP_LINK, NativeEventConst.FB_DEFERRED_APP_LINK,
        NativeEventConst.FB_DEL_APP_REQUEST,
    ];

    readonly TempAppFolders _folders;
    readonly bool _logWas = EngineLog.Enabled;
    readonly List<ISDKBehaviour>? _kitsWere;
    bool _disposed;

    public SocialKitRig(bool withModule = true, bool realKits = false)
    {
        EngineLog.Enabled = true;
        VidorIrazud.ForceEngineLog = true;
        if (!realKits)
        {
            _kitsWere = VidorIrazud.ReplaceKits(new List<ISDKBehaviour>());
        }
        SocialGraph.Use("http://127.0.0.1:9/graph");
        // An earlier class's root object may have left a start pending; dropping it writes to the
        // journal of whatever folders are current, so it goes before this rig's folders exist.
        FBToolKit.ResetForTests();
        SDKUtils.ResetForTests();
        _folders = new TempAppFolders();
        AndroidMessages.Clear();
        Host = EngineHost.CreateHeadless();
        Log = EngineLog.Capture();
        new Node("root").AddComponent<VidorIrazud>();
        if (withModule)
        {
            VidorIrazud.Instance!.AddModule(new NativeModule());
            foreach (var id in s_events)
            {
                SDKMgr.Instance.RegisterOperateType(id, "L");
            }
        }
        NativeModule.CallBackNotify += OnNotify;
    }

    public EngineHost Host { get; }

    public LogCapture Log { get; }

    public string Data => _folders.Data;

    public string Cache => _folders.Cache;

    public string Content => _folders.Content;

    /// <summary>What the listeners received, in order: the listener's argument (a JSON text or a texture).</summary>
    public List<object?> Received { get; } = new();

    public FBToolKit Kit => FBToolKit.Instance;

    /// <summary>The JSON messages received, as parsed objects.</summary>
    public List<JsonElement> Messages => Received.OfType<string>().Select(t => JsonDocument.Parse(t).RootElement.Clone()).ToList();

    public List<JsonElement> MessagesOf(string method) =>
        Messages.Where(m => m.GetProperty("Method").GetString() == method).ToList();

    public List<(string Call, Dictionary<string, string?> Args)> Journal => KitJournal.Calls(SocialClient.JournalService);

    public List<string> JournalCalls => KitJournal.CallNames(SocialClient.JournalService);

    public List<(string Call, Dictionary<string, string?> Args)> AndroidCalls => KitJournal.Calls(AndroidLayer.JournalService);

    public string JournalText => File.Exists(ServiceJournal.FilePath) ? File.ReadAllText(ServiceJournal.FilePath) : string.Empty;

    public string LogText => string.Join("\n", Log.Entries.Select(e => e.Condition));

    public void Frame() => Host.Step(0.01);

    public void WriteScenario(string json)
    {
        var path = Path.Combine(Folders.PersistentData, AndroidScenario.FolderName, AndroidScenario.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>Asks for the kit's start and runs the frame in which it completes.</summary>
    public void Start()
    {
        FBToolKit.FacebookInit();
        Frame();
        Assert.True(FBToolKit.Client.IsInitialized);
    }

    /// <summary>Starts, signs in with the built-in answer and forgets what that sent.</summary>
    public void SignIn()
    {
        Start();
        Kit.FacebookLogin("[\"public_profile\"]");
        Frame();
        Assert.True(FBToolKit.Client.IsLoggedIn);
        Received.Clear();
        Log.Clear();
    }

    void OnNotify(string listener, List<object?> args) => Received.Add(Assert.Single(args));

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        NativeModule.CallBackNotify -= OnNotify;
        VidorIrazud.Instance?.RemoveAllModules();
        FBToolKit.ResetForTests();
        SocialGraph.Use(null);
        SDKUtils.ResetForTests();
        AndroidLayer.IsPresent = true;
        AndroidMessages.Clear();
        Log.Dispose();
        if (_kitsWere is not null)
        {
            VidorIrazud.ReplaceKits(_kitsWere);
        }
        else
        {
            // The real kits read the configuration asset, which these folders lack.
            ThirdPartyConst.Reset();
        }
        VidorIrazud.ForceEngineLog = false;
        EngineLog.Enabled = _logWas;
        _folders.Dispose();
    }
}
