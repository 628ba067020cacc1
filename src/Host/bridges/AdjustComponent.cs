using Host.App;
using Platform.Engine;
using Platform.Services;

namespace Host.Bridges;

/// <summary>
/// The attribution client's component on the node "Adjust", with the app's two additions: the
/// launch link is stored as well as handed to the service, and the deferred deep link the service
/// finds goes to the scripts. Both links are stored in the engine's preferences directly (no
/// version prefix). Main thread.
/// </summary>
public sealed class AdjustComponent : AttributionComponent
{
    /// <summary>The engine preference that keeps the last deep link the service or the launch gave.</summary>
    public const string DeepLinkKey = "AdjustDeepLink";

    /// <summary>The deferred-deep-link handler, called by the client kit on the main thread.</summary>
    public void DeepLinkNotify(string url)
    {
        Preferences.SetString(DeepLinkKey, url);
        NativeUtils.CallBackToLua(new List<KeyValuePair<string, object?>>
        {
            new(NativeEventConst.EVENT_ID_KEY, NativeEventConst.ADJUST_RECEIVE_Link),
            new("deepLink", url),
        });
    }

    /// <summary>From the component's creation: a launch link is only stored; the scripts read it when they want it.</summary>
    protected override void OnLaunchedWithLink(string link) => Preferences.SetString(DeepLinkKey, link);
}
