namespace Platform.Android;

/// <summary>One message of the Android layer to a scene object: the object's name, the method and its one text argument.</summary>
public readonly record struct AndroidMessage(string Target, string Method, string Argument)
{
    public const string SdkManager = "SDKMgr";
    public const string NativeToolkit = "NativeToolkit";

    static readonly string[] s_sdkManagerMessages =
    [
        "AndroidNotifyHandle", "Save2Prefs", "didReceiveConversionData", "didReceiveConversionDataWithError",
        "onAppOpenAttribution", "onAppOpenAttributionFailure",
    ];

    static readonly string[] s_nativeToolkitMessages =
    [
        "OnPickImage", "OnCameraFinished", "OnPickContactFinished", "OnDialogPress", "OnRatePress", "OnDownloadChange",
    ];

    /// <summary>A native event for the funnel: "AndroidNotifyHandle" to "SDKMgr" with the JSON object.</summary>
    public static AndroidMessage Notify(string json) => new(SdkManager, "AndroidNotifyHandle", json);

    public static AndroidMessage ToNativeToolkit(string method, string argument) => new(NativeToolkit, method, argument);

    /// <summary>Whether the phone's layer sends this message to that object: the only ones the desktop layer may send.</summary>
    public static bool IsKnown(string target, string method) => target switch
    {
        SdkManager => Array.IndexOf(s_sdkManagerMessages, method) >= 0,
        NativeToolkit => Array.IndexOf(s_nativeToolkitMessages, method) >= 0,
        _ => false,
    };

    public void Post() => AndroidMessages.Post(Target, Method, Argument);
}
