using Platform.Services;
using Platform.Scripting;
using Solvane.SDK;

namespace Host.Bridges;

/// <summary>The attribution kit.</summary>
[ScriptVisible]
public sealed class AdjustToolKit : SDKBehaviour<AdjustToolKit>
{
    internal static readonly ServiceClient Client = new("adjust");

    public bool isInit;

    public override void OnInit() => Init();

    public void Init()
    {
        if (!ThirdPartyConst.TryGetValue("adjustAppKey", out var appKey))
        {
            return;
        }
        ThirdPartyConst.TryGetValue("adjustSecret", out var secret);
        Client.Initialize(("appKey", appKey), ("secret", secret ?? "0,0,0,0,0"));
        isInit = true;
    }
}
