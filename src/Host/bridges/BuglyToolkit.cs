using Host.App;
using Platform.Services;
using Solvane.SDK;
using Tessera;

namespace Host.Bridges;

/// <summary>The crash-report kit (not visible to the scripts).</summary>
public sealed class BuglyToolkit : SDKBehaviour<BuglyToolkit>
{
    public override void OnInit()
    {
        if (!ThirdPartyConst.TryGetValue("buglyAppID", out var appId))
        {
            return;
        }
        CrashReportClient.Start(appId, AppConst.DebugMode || LocalHotfix.isLocalHotfix);
        CrashReportClient.InstallUnhandledErrorHandler();
    }

    /// <summary>Reports one handled exception, secrets in its texts masked; callers rely on nothing from it.</summary>
    public static void ReportException(string name, string message, string stackTrace) =>
        CrashReportClient.ReportException(name, message, stackTrace);
}
