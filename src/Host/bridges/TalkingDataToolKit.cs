using Platform.Services;
using Platform.Scripting;
using Solvane.SDK;

namespace Host.Bridges;

/// <summary>The TalkingData analytics kit.</summary>
[ScriptVisible]
public sealed class TalkingDataToolKit : SDKBehaviour<TalkingDataToolKit>
{
    internal static readonly ServiceClient Client = new("talkingdata");

    public bool isInit;

    public override void OnInit() => Init(string.Empty);

    /// <summary>Starts the kit when the configuration names its app and channel.</summary>
    public void Init(string content)
    {
        if (!ThirdPartyConst.TryGetValue("tdAppID", out var appId) || !ThirdPartyConst.TryGetValue("tdChannelName", out var channel))
        {
            return;
        }
        Client.Initialize(("appId", appId), ("channel", channel), ("content", content));
        isInit = true;
    }
}
