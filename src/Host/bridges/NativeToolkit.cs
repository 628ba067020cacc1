using Platform.Android;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;

namespace Host.Bridges;

/// <summary>
/// The device bridge, a component on its own scene node "NativeToolkit", which is also where the
/// Android layer delivers its answers. Calls into the layer are made only on the road of a phone
/// with the layer (<see cref="AndroidLayer.IsPresent"/>, true on the desktop); elsewhere they do
/// nothing and answer 0, false or no text. The node is kept across scene loads, as the app shell
/// expects of it, so answers that arrive after a scene change still find it. Main thread only.
/// </summary>
[ScriptVisible]
public sealed partial class NativeToolkit : Behaviour, IAndroidMessageReceiver
{
    public const string NodeName = "NativeToolkit";

    const string JavaClass = JavaClassNames.NativeToolKitCtr;

    static NativeToolkit? s_instance;
    static Node? s_go;
    static AndroidJavaClass? s_obj;

    /// <summary>Raised with each download-progress message; the scripts add and remove handlers, and cannot replace them.</summary>
    public static event Action<string>? OnDownload;

    /// <summary>The bridge: the registered one, or a new one on a new node when there is none or it was destroyed.</summary>
    public static NativeToolkit Instance
    {
        get
        {
            if (EngineObject.IsNone(s_instance))
            {
                var node = Node.Find(NodeName) ?? new Node(NodeName);
                var bridge = node.GetComponent<NativeToolkit>() ?? node.AddComponent<NativeToolkit>();
                s_instance = bridge;
                s_go = node;
                node.MarkKeepAcrossLoads();
                // A new bridge opens a new handle; the one of a bridge that went without its destroy step goes now.
                s_obj?.Dispose();
                s_obj = AndroidLayer.IsPresent ? new AndroidJavaClass(JavaClass) : null;
            }
            return s_instance!;
        }
    }

    /// <summary>The bridge's node, or none before the first <see cref="Instance"/>.</summary>
    [ScriptHidden]
    public static Node? go => EngineObject.IsNone(s_go) ? null : s_go;

    /// <summary>The class handle of the device features, kept while the bridge lives; none off the Android road.</summary>
    [ScriptHidden]
    public static AndroidJavaClass? obj => s_obj;

    public static void AddImageToGalleryV2(string imagePath, string galleryFolderName) => Call("addImageToGalleryV2", imagePath, galleryFolderName);

    public static void PickImage(string json) => Call("pickImageFromGallery", json);

    public static void TakeCameraShot(string json) => Call("takeCameraShot", json);

    public static void PickContact() => Call("pickContact");

    /// <summary>A mail draft; the layer takes the addresses first.</summary>
    public static void SendEmail(string subject, string body, string pathToImageAttachment, string to, string cc, string bcc) =>
        Call("sendEmail", to, cc, bcc, subject, body, pathToImageAttachment);

    /// <summary>A yes/no question; the answer comes as "OnDialogPress". The callback is not used.</summary>
    public static void ShowConfirm(string title, string message, object? callback, string positiveBtnText, string negativeBtnText) =>
        Call("showConfirm", title, message, positiveBtnText, negativeBtnText);

    /// <summary>A notice with one button; the answer comes as "OnDialogPress". The callback is not used.</summary>
    public static void ShowAlert(string title, string message, object? callback, string btnText) =>
        Call("showAlert", title, message, btnText);

    /// <summary>The rating dialog; the answer comes as "OnRatePress". The Apple id and the callback are not used.</summary>
    public static void RateApp(string title, string message, string positiveBtnText, string neutralBtnText, string negativeBtnText, string appleId, object? callback) =>
        Call("rateThisApp", title, message, positiveBtnText, neutralBtnText, negativeBtnText);

    public static string? GetCountryCode() => Call<string>("getLocale");

    public static string? GetLanguageCode() => Call<string>("getLanuageCode");

    public static void ScheduleLocalNotification(string title, string message, int id, int delayInMinutes, string sound, bool vibrate, string smallIcon, string largeIcon) =>
        Call("scheduleLocalNotification", title, message, id, delayInMinutes, sound, vibrate, smallIcon, largeIcon);

    public static void ClearLocalNotification(int id) => Call("clearLocalNotification", id);

    public static void ClearAllLocalNotifications() => Call("clearAllLocalNotifications");

    public static bool WasLaunchedFromNotification() => Call<bool>("wasLaunchedFromNotification");

    /// <summary>Downloads an app update to savePath; progress comes as "OnDownloadChange". On the desktop the file is kept in the data folder, never started.</summary>
    public void DownloadApp(string url, string savePath) => Call("downloadApp", url, savePath);

    /// <summary>Hands a package file to the system installer; on the desktop it is never run and the log says so.</summary>
    public void InstallApk(string apkPath) => Call("installApk", apkPath);

    public int GetAPILevel() => Call<int>("getAPILevel");

    /// <summary>
    /// Tries the Android O crash fix through a class handle of its own; false off the Android road.
    /// A failing call answers false (logged) rather than raising, as the app shell's retries expect.
    /// </summary>
    public static bool FixAndroidOCrash()
    {
        if (!AndroidLayer.IsPresent)
        {
            return false;
        }
        try
        {
            using var fix = new AndroidJavaClass(JavaClassNames.FixAndroidOCrash);
            return fix.CallStatic<bool>("TryFix", true);
        }
        catch (Exception e)
        {
            EngineLog.Error("FixAndroidOCrash: " + e.Message);
            return false;
        }
    }

    /// <summary>LINE sign-in on a new LineSDK object, released after the call.</summary>
    public void LineLogin()
    {
        if (!AndroidLayer.IsPresent)
        {
            return;
        }
        using var line = new AndroidJavaObject(JavaClassNames.LineSDK);
        line.Call("LineLogin");
    }

    /// <summary>LINE sign-out on the LineSDK object of its static field currentActivity; both handles released after the call.</summary>
    public void LineLogout()
    {
        if (!AndroidLayer.IsPresent)
        {
            return;
        }
        using var lineClass = new AndroidJavaClass(JavaClassNames.LineSDK);
        using var current = lineClass.GetStatic<AndroidJavaObject>("currentActivity");
        current?.Call("LineLogout");
    }

    /// <summary>Creation: a second bridge while a live one is registered removes its own node; otherwise it becomes the bridge.</summary>
    protected override void Awake()
    {
        if (!EngineObject.IsNone(s_instance) && !ReferenceEquals(s_instance, this))
        {
            EngineObject.Destroy(Node);
            return;
        }
        s_instance = this;
        s_go = Node;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(s_instance, this))
        {
            return;
        }
        s_instance = null;
        s_go = null;
        s_obj?.Dispose();
        s_obj = null;
        ReleaseCaptures();
    }

    // Every call through the class handle takes the bridge first, so the handle is open.
    static void Call(string method, params object?[] args)
    {
        if (!AndroidLayer.IsPresent)
        {
            return;
        }
        Handle().CallStatic(method, args);
    }

    static T? Call<T>(string method, params object?[] args)
    {
        if (!AndroidLayer.IsPresent)
        {
            return default;
        }
        return Handle().CallStatic<T>(method, args);
    }

    static AndroidJavaClass Handle()
    {
        _ = Instance;
        // A bridge made while the Android road was off opens its handle on the first call.
        return s_obj ??= new AndroidJavaClass(JavaClass);
    }
}
