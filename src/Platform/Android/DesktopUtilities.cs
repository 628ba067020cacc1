using System.Globalization;
using Platform.Engine;
using static Platform.Android.JavaParameter;

namespace Platform.Android;

/// <summary>The desktop's small Java helpers: the Android O fix, the push service, the system utilities, the permissions and the clipboard.</summary>
internal static class DesktopUtilities
{
    /// <summary>The fix is for a phone's Android O: there is nothing to fix here.</summary>
    public static JavaClassDefinition DefineCrashFix() => new JavaClassDefinition(JavaClassNames.FixAndroidOCrash)
        .Static("TryFix", JavaType.Bool, static _ => false, Bool("enable"));

    /// <summary>The push facade's service: its calls are journaled, and there is no push service to start on the desktop.</summary>
    public static JavaClassDefinition DefinePush() => new JavaClassDefinition(JavaClassNames.PushMain)
        .Static("StartPushService", JavaType.Void, static _ => null)
        .Static("SetAlias", JavaType.Void, static _ => null, Text("alias"))
        .Static("SetTags", JavaType.Void, static _ => null, Text("tags"))
        .Static("DeleteTag", JavaType.Void, static _ => null, Text("tag"));

    public static JavaClassDefinition DefineUtil() => new JavaClassDefinition(JavaClassNames.Util)
        .Static("getSystemLanguage", JavaType.String, static _ => AndroidLayer.SystemLanguage(CultureInfo.CurrentUICulture))
        .Static("RequestRecordPermission", JavaType.Void, static _ =>
        {
            // The desktop asks no permission for the microphone; the sound server decides.
            EngineLog.Info("The desktop asks no microphone permission.");
            return null;
        });

    /// <summary>The permission calls, answered by the desktop's permission store (Android's PERMISSION_GRANTED is 0, PERMISSION_DENIED -1).</summary>
    public static JavaClassDefinition DefineActivity() => new JavaClassDefinition(JavaClassNames.Activity)
        .Static("checkCallingOrSelfPermission", JavaType.Int, static c => AndroidPermissions.HasUserAuthorizedPermission(c.TextOrEmpty(0)) ? 0 : -1, Text("permission"))
        .Static("requestPermissions", JavaType.Void, static c =>
        {
            AndroidPermissions.RequestUserPermission(c.TextOrEmpty(0));
            return null;
        }, Text("permission"));

    public static JavaClassDefinition DefineClipboard() => new JavaClassDefinition(JavaClassNames.ClipboardTools)
        .Static("copyTextToClipboard", JavaType.Void, static c =>
        {
            Platform.Engine.Clipboard.SetText(c.TextOrEmpty(0));
            return null;
        }, Text("input"))
        .Static("getTextFromClipboard", JavaType.String, static _ => Platform.Engine.Clipboard.GetText());
}
