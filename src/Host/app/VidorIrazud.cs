using System.Collections;
using System.Globalization;
using Host.Bridges;
using Norvale;
using Platform.Engine;
using Platform.Services;
using Solvane.SDK;
using Tessera;

namespace Host.App;

/// <summary>
/// The app's root object, one per process, on the "Game" scene's root node. Its creation starts the
/// service kits and builds the app state machine; every frame it drives the state machine; it relays
/// pause and resume; its destruction shuts the app down in order.
/// </summary>
[ExecutionOrder(-1000)]
public sealed partial class VidorIrazud : Behaviour, IGameModuleManager
{
    /// <summary>The kits, in the order they are started, paused and told of the shutdown.</summary>
    static List<ISDKBehaviour> sdkBehaviourObjs =
    [
        SDKBehaviour<OnesignalUtil>.Instance,
        SDKBehaviour<TalkingDataToolKit>.Instance,
        SDKBehaviour<UmengToolKit>.Instance,
        SDKBehaviour<BuglyToolkit>.Instance,
        SDKBehaviour<AdjustToolKit>.Instance,
        SDKBehaviour<FirebaseUtils>.Instance,
        SDKBehaviour<FBToolKit>.Instance,
    ];

    // Registration order is kept: modules are ticked and released in the order they were added.
    readonly List<IGameModule> _moduleOrder = new();
    readonly Dictionary<string, IGameModule> modules = new(StringComparer.Ordinal);

    bool mIsPause = true;
    float mPauseTime = -1;

    public static VidorIrazud? Instance { get; private set; }

    public static event ZentiroDelegates.UpdateProgressDelegate? updateProgress;

    public static string lastInfo = string.Empty;

    /// <summary>Keeps the engine log on whatever the build switches say (the desktop's --log).</summary>
    public static bool ForceEngineLog { get; set; }

    // Working values of the foreground download routines.
    public float curdownloadedTotalSize;
    public float passTime;
    public float hasLoadSize;
    public string curNetSpeed = string.Empty;

    public ZentiroFSMStateMachine? FSM { get; private set; }

    /// <summary>The on-screen error collector; only in a debug or local hot-fix build.</summary>
    public LogManager? logM;

    public static IReadOnlyList<ISDKBehaviour> Kits => sdkBehaviourObjs;

    /// <summary>Replaces the kit list (tests record the calls with kits of their own); answers the previous one.</summary>
    internal static List<ISDKBehaviour> ReplaceKits(List<ISDKBehaviour> kits)
    {
        var previous = sdkBehaviourObjs;
        sdkBehaviourObjs = kits;
        return previous;
    }

    /// <summary>Creation: registration, engine settings, kits, state machine, and the Android O fix when it applies.</summary>
    protected override void Awake()
    {
        Instance = this;
        mIsPause = false;
        Host.UI.EffectShaders.Register();
        EngineLog.Enabled = AppConst.DebugMode || LocalHotfix.isLocalHotfix || ForceEngineLog;
        Time.TargetFrameRate = 30;
        Application.ScreenNeverSleeps = true;
        InitThirdSDK();
        InitGameLog();
        InitGameState();
        if (PersistentDataMgr.GetInt("fixAndroidO") > 0 && NativeToolkit.Instance.GetAPILevel() > 25)
        {
            RoutineManager.AddRoutine(BeginFix());
        }
    }

    /// <summary>Per frame: the state machine, then the older loader's unload step. A failure in the first skips the second.</summary>
    protected override void Update()
    {
        FSM?.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        ResourceManager.Update();
    }

    protected override void OnApplicationPause(bool paused) => ReportPause(paused);

    /// <summary>A pause report as the engine makes it; the engine drops repeats, tests and the desktop window may not.</summary>
    internal void ReportPause(bool paused)
    {
        for (int i = 0; i < sdkBehaviourObjs.Count; i++)
        {
            sdkBehaviourObjs[i].OnAppPause(paused);
        }
        ApplicationStateChange(paused);
    }

    /// <summary>Shutdown. Each step is guarded so that one failure cannot keep the connection or the log file open.</summary>
    protected override void OnDestroy()
    {
        Logger.Infor("VidorIrazud shutting down");
        Guard("release modules", RemoveAllModules);
        Guard("leave state", () => FSM?.Release());
        Guard("close connection", DisconnectTcp);
        Guard("close log file", GameLogUtil.CloseLogFile);
        for (int i = 0; i < sdkBehaviourObjs.Count; i++)
        {
            var kit = sdkBehaviourObjs[i];
            Guard("kit shutdown " + kit.GetType().Name, kit.OnAppDestroy);
        }
    }

    public void ChangeState(uint id) => FSM?.ChangeState(id);

    public static void UpdateProgress(string info, float progress) => UpdateProgress(info, progress, false, string.Empty, string.Empty);

    public static void UpdateProgress(string info, float progress, bool isDownload, string sizeStr, string speedStr)
    {
        lastInfo = info;
        updateProgress?.Invoke(info, progress, isDownload, sizeStr, speedStr);
    }

    public static void UpdateProgress(float progress, bool isDownload, string sizeStr, string speedStr) =>
        UpdateProgress(lastInfo, progress, isDownload, sizeStr, speedStr);

    /// <summary>The final error: a dialog whose buttons both quit, and every routine on the runner stopped.</summary>
    public static void AbortErrorHandler(string tipsStr)
    {
        TipsManager.Push("AError", tipsStr, QuitApplication, QuitApplication, string.Empty, string.Empty);
        RoutineManager.StopAllRoutine();
    }

    public static void QuitApplication() => Application.Quit();

    public static void DecompressErrorHandler(DecompressReturnCode code, string attachInfo)
    {
        EngineLog.Warning("DecompressErrorHandler::" + code + ">>" + attachInfo);
        switch (code)
        {
            case DecompressReturnCode.FileError:
                AbortErrorHandler("File Error!" + "(" + attachInfo + ")");
                break;
            case DecompressReturnCode.SpaceNotEnough:
                AbortErrorHandler("Device space insufficient!");
                break;
        }
    }

    void InitThirdSDK()
    {
        // A kit that fails to start must not stop the rest of the creation: without the state
        // machine every later frame would fail.
        for (int i = 0; i < sdkBehaviourObjs.Count; i++)
        {
            var kit = sdkBehaviourObjs[i];
            try
            {
                kit.OnInit();
                Logger.Log("SDK " + kit.GetType().Name + " OnInit");
            }
            catch (Exception e)
            {
                Logger.Error("Kit " + kit.GetType().Name + " failed to start: " + e);
                CrashReportClient.ReportException("KitInit", kit.GetType().Name + ": " + e.Message, e.StackTrace ?? string.Empty);
            }
        }
    }

    // Only a debug or local hot-fix build collects engine errors on screen.
    void InitGameLog()
    {
        if (!AppConst.DebugMode && !LocalHotfix.isLocalHotfix)
        {
            return;
        }
        var node = new Node("LogManager");
        node.MarkKeepAcrossLoads();
        logM = node.AddComponent<LogManager>();
    }

    void InitGameState()
    {
        FSM = new ZentiroFSMStateMachine();
        FSM.AddState(new AppStartupState(), true);
        FSM.AddState(new AppUpdateState());
        FSM.AddState(new AppRunState());
    }

    IEnumerator BeginFix()
    {
        while (true)
        {
            bool fixedNow;
            try
            {
                fixedNow = NativeToolkit.FixAndroidOCrash();
            }
            catch (Exception e)
            {
                EngineLog.Info("FixAndroidOCrash Error ! " + e);
                yield break;
            }
            if (fixedNow)
            {
                EngineLog.Info("FixAndroidOCrash Suceecss");
                yield break;
            }
            yield return new WaitForSeconds(1);
        }
    }

    void ApplicationStateChange(bool isPause)
    {
        EngineLog.Warning("ApplicationStateChange:" + (isPause ? "True" : "False") + (isPause != mIsPause ? "True" : "False"));
        if (isPause != mIsPause)
        {
            mIsPause = isPause;
            float now = Time.RealtimeSinceStartup;
            if (isPause)
            {
                mPauseTime = now;
                EngineLog.Info("暂停" + Decimal(now));
                SendSocketNotice(60004, Decimal(mPauseTime));
            }
            else
            {
                EngineLog.Info("运行" + Decimal(now));
                if (mPauseTime > 0)
                {
                    float paused = Time.RealtimeSinceStartup - mPauseTime;
                    if (paused > 0)
                    {
                        SendSocketNotice(60003, Decimal(paused));
                    }
                }
            }
        }
        if (!isPause)
        {
            FBToolKit.FacebookActivateApp();
        }
    }

    void SendSocketNotice(int code, string text)
    {
        if (FindModule("LuaModule") is IScriptNoticeSink lua)
        {
            lua.CallFunction("LuaAPI.Tcp.OnSocket", new List<object?> { code, 0, text });
        }
    }

    static void DisconnectTcp() => Norvale.TCP.TcpClient.getInstance().disConnect();

    static string Decimal(float value) => value.ToString(CultureInfo.InvariantCulture);

    static void Guard(string step, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Logger.Error("Shutdown step '" + step + "' failed: " + e);
        }
    }
}
