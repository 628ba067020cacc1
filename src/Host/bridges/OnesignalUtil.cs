using Platform.Services;
using Platform.Scripting;
using Solvane.SDK;

namespace Host.Bridges;

/// <summary>The push kit.</summary>
[ScriptVisible]
public sealed class OnesignalUtil : SDKBehaviour<OnesignalUtil>
{
    internal static readonly ServiceClient Client = new("push");

    public override void OnInit()
    {
        if (!ThirdPartyConst.TryGetValue("oneSignalAppID", out var appId))
        {
            return;
        }
        Client.Initialize(("appId", appId), ("logLevel", "None"), ("alertLevel", "None"));
    }
}
