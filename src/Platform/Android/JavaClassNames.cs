namespace Platform.Android;

/// <summary>The Java classes of the app's Android layer, by full name.</summary>
public static class JavaClassNames
{
    public const string NativeToolKitCtr = "com.kestrane.nativetoolkit.NativeToolKitCtr";
    public const string FixAndroidOCrash = "com.kestrane.nativetoolkit.FixAndroidOCrash";
    public const string PushMain = "com.kestrane.nativetoolkit.Main";
    public const string MainActivity = "com.kestrane.nativetoolkit.MainActivity";
    public const string Share = "com.lumetra.social.Share";
    public const string LiveChatWindowActivity = "com.lumetra.social.LiveChatWindowActivity";
    public const string Util = "com.lumetra.util.Util";
    public const string ClipboardTools = "com.lumetra.util.ClipboardTools";
    public const string GoogleScore = "com.zentirolive.play.sdk.GoogleScore";
    public const string GoogleIAPUtils = "com.google.pay.util.GoogleIAPUtils";
    public const string LineSDK = "com.norvale.sdk.LineSDK";
    public const string Activity = "android.app.Activity";
}
