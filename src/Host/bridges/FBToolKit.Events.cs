using Host.App;
using Platform.Android;
using Platform.Engine;

namespace Host.Bridges;

// App events, the purchase event, the launch's app links, the retired invite and the Android share
// calls. Events and links wait for the client's start and are dropped silently before it; the
// purchase goes to the client at once. The share calls go to the Android layer's share class, and
// only where the app has that layer.
public sealed partial class FBToolKit
{
    const string ShareClass = "com.lumetra.social.Share";

    /// <summary>Credits spent on a store item.</summary>
    public void FacebookLogAppEvent(float numGold, string storeItem)
    {
        if (!Client.IsInitialized)
        {
            return;
        }
        FBWrapper.Instance.LogAppEvent("fb_mobile_spent_credits", numGold, [new("mygame_purchased_item", storeItem)]);
    }

    /// <summary>A named event with its value (0 included) and the parameters of a JSON object, none for the empty text; anything but an object fails the call. The host's own events pass 0 and no parameters.</summary>
    public void FacebookLogAppEvent(string evtName, float valToSum, string paramsMapJson)
    {
        if (!Client.IsInitialized)
        {
            return;
        }
        var parameters = string.IsNullOrEmpty(paramsMapJson) ? null : KitValues.FromJsonObject(paramsMapJson, nameof(FacebookLogAppEvent));
        FBWrapper.Instance.LogAppEvent(evtName, valToSum, parameters);
    }

    public void LogCompleteRegistrationEvent(string registrationMethod)
    {
        if (!Client.IsInitialized)
        {
            return;
        }
        FBWrapper.Instance.LogAppEvent("fb_mobile_complete_registration", 0, [new("fb_registration_method", registrationMethod)]);
    }

    /// <summary>A purchase, handed to the client whether or not it has started.</summary>
    public void FacebookLogPurchase(string priceCurrency, float priceAmount, string packageName) =>
        FBWrapper.Instance.LogPurchase(priceAmount, priceCurrency, [new("mygame_packagename", packageName)]);

    /// <summary>The link the app was opened with; "OnFBAppLink".</summary>
    public void FacebookAppLink()
    {
        if (!Client.IsInitialized)
        {
            return;
        }
        FBWrapper.Instance.GetAppLink(static raw => Send(NativeEventConst.FB_APP_LINK, "info", raw));
    }

    /// <summary>The link of the install, once the service has matched it; "OnFBDeferredAppLink".</summary>
    public void FacebookDeferredAppLinkData()
    {
        if (!Client.IsInitialized)
        {
            return;
        }
        FBWrapper.Instance.FetchDeferredAppLink(static raw => Send(NativeEventConst.FB_DEFERRED_APP_LINK, "info", raw));
    }

    /// <summary>The service has no invites any more: both addresses are checked, a warning is logged and nothing is sent.</summary>
    public void FacebookInviteApp(string applinkurl, string previewImageUrl)
    {
        if (!Client.IsInitialized)
        {
            return;
        }
        RequiredAddress(applinkurl, nameof(applinkurl));
        RequiredAddress(previewImageUrl, nameof(previewImageUrl));
        EngineLog.Warning("facebook 已经移除 App Invite 接口");
    }

    /// <summary>Sets up the Android share class; its answer is not used. Also run when the client's start completes.</summary>
    public static void InitFacebookShare()
    {
        if (AndroidLayer.IsPresent)
        {
            AndroidLayer.CallStatic<bool>(ShareClass, "InitFacebookShare");
        }
    }

    public void FacebookImageShare(string url) => ShareAddress("facebookImageShareUrl", url, nameof(url));

    /// <summary>Shares an image file; the name must lead inside the data or cache folder, and the share app gets its full path.</summary>
    public void FacebookLocalImageShare(string localUrl)
    {
        if (!AndroidLayer.IsPresent)
        {
            return;
        }
        AndroidLayer.CallStatic(ShareClass, "facebookImageShareLocal", LocalImage(localUrl));
    }

    public void FacebookVideoShare(string url) => ShareAddress("fecebookVideoShare", url, nameof(url));

    public void FacebookTextShare(string text, string url)
    {
        if (!AndroidLayer.IsPresent)
        {
            return;
        }
        WebAddress(url, nameof(url));
        AndroidLayer.CallStatic(ShareClass, "facebookTextShare", text, url);
    }

    static void ShareAddress(string method, string url, string what)
    {
        if (!AndroidLayer.IsPresent)
        {
            return;
        }
        WebAddress(url, what);
        AndroidLayer.CallStatic(ShareClass, method, url);
    }

    static void RequiredAddress(string? text, string what)
    {
        if (string.IsNullOrEmpty(text))
        {
            throw new ArgumentException(what + ": an address is needed.", what);
        }
        WebAddress(text, what);
    }

    /// <summary>The full path of a local image name ("file://" addresses included) when it lies inside the data or cache folder; anything else fails the call.</summary>
    internal static string LocalImage(string? localUrl)
    {
        var name = localUrl ?? string.Empty;
        if (name.StartsWith("file://", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(name, UriKind.Absolute, out var uri) && uri.IsFile)
        {
            name = uri.LocalPath;
        }
        if (!FolderConfinement.TryResolve(name, write: true, out var full))
        {
            throw new UnauthorizedAccessException("FacebookLocalImageShare: '" + localUrl + "' is not inside the app's data or cache folder.");
        }
        return full;
    }
}
