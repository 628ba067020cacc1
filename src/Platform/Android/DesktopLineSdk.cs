using static Platform.Android.JavaParameter;

namespace Platform.Android;

/// <summary>
/// The desktop's com.norvale.sdk.LineSDK: LineLogin on a new object, LineLogout on the one in its
/// static field currentActivity; both answer "OnSdkLogin" like the other sign-ins.
/// </summary>
internal static class DesktopLineSdk
{
    public static JavaClassDefinition Define()
    {
        var line = new JavaClassDefinition(JavaClassNames.LineSDK);
        var current = new JavaInstance(line);
        return line
            .Constructor()
            .Field("currentActivity", () => current)
            .Method("LineLogin", JavaType.Void, static _ => DesktopSdkActivity.SignIn("LineLogin"))
            .Method("LineLogout", JavaType.Void, static _ => DesktopSdkActivity.SignOut("LineLogout"));
    }
}
