using Platform.Engine;
using static Platform.Android.JavaParameter;

namespace Platform.Android;

/// <summary>
/// The desktop's com.lumetra.social.Share and LiveChatWindowActivity. A desktop has no phone apps
/// to share through: every share ends as "OnShareFinish" with the cancelled state unless the
/// scenario answers otherwise, and only the scenario's "installedPackages" count as installed.
/// </summary>
internal static class DesktopShare
{
    public static JavaClassDefinition DefineShare() => new JavaClassDefinition(JavaClassNames.Share)
        .Static("ShareBySystem", JavaType.Void, static _ => Finished("ShareBySystem"), Text("json"))
        .Static("ShareToApp", JavaType.Void, static _ => Finished("ShareToApp"), Text("json"))
        .Static("IsInstalled", JavaType.Bool, static c => AndroidScenario.IsInstalled(c.TextOrEmpty(0)), Text("packageName"))
        .Static("InitFacebookShare", JavaType.Bool, static _ => true)
        .Static("facebookImageShareUrl", JavaType.Void, static _ => Finished("facebookImageShareUrl"), Text("url"))
        .Static("facebookImageShareLocal", JavaType.Void, static _ => Finished("facebookImageShareLocal"), Text("localUrl"))
        .Static("fecebookVideoShare", JavaType.Void, static _ => Finished("fecebookVideoShare"), Text("url"))
        .Static("facebookTextShare", JavaType.Void, static _ => Finished("facebookTextShare"), Text("text"), Text("url"));

    public static JavaClassDefinition DefineLiveChat() => new JavaClassDefinition(JavaClassNames.LiveChatWindowActivity)
        .Static("openLivechat", JavaType.Void, static _ =>
        {
            EngineLog.Info("Live chat is a phone window; the desktop has none.");
            return null;
        }, Text("json"));

    static object? Finished(string call)
    {
        AndroidScenario.Answer(call, AndroidMessage.Notify(AndroidScenario.Json(
            ("Method", "OnShareFinish"), ("stateCode", "1"), ("result", "Share Cancel."))));
        return null;
    }
}
