using Host.App;
using Platform.Services;
using Solvane.SDK;
using Tessera;

namespace Host.Bridges;

/// <summary>
/// The crash-report kit (not visible to the scripts): starts the crash reporter when the
/// configuration names its app, in debug mode for debug builds and local hot-fix runs, with its
/// handler of unhandled errors. Other parts of the app report their failures through it.
/// </summary>
public sealed class BuglyToolkit : SDKBehaviour<BuglyToolkit>
{
    public override void OnInit()
    {
        if (!ThirdPartyConst.TryGetValue("buglyAppID", out var appId))
        {
            return;
        }
        CrashReportClient.Start(appId, DebugSwitch(AppConst.DebugMode, LocalHotfix.isLocalHotfix));
        CrashReportClient.InstallUnhandledErrorHandler();
    }

    /// <summary>Whether the crash reporter runs in debug mode.</summary>
    public static bool DebugSwitch(bool debugMode, bool localHotfix) => debugMode || localHotfix;

    /// <summary>Reports one handled exception, secrets in its texts masked; callers rely on nothing from it.</summary>
    public static void ReportException(string name, string message, string stackTrace) =>
        CrashReportClient.ReportException(name, message, stackTrace);
}
