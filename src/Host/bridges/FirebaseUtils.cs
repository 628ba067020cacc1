using System.Globalization;
using System.Text;
using Host.App;
using Platform.Android;
using Platform.Engine;
using Platform.Scripting;
using Platform.Services;
using Solvane.SDK;

namespace Host.Bridges;

/// <summary>
/// The Firebase kit: once the client kit's dependency check answers that it can run, it listens
/// for dynamic links that open the app, builds short links for the scripts to share, and reports
/// analytics events, the user id and topic subscriptions. Until then (and for good after a failed
/// check) short links answer code 3 and analytics calls do nothing. Results reach the scripts
/// through the native funnel. Main thread: the client kit answers on later frames, on this thread.
/// </summary>
[ScriptVisible]
public sealed class FirebaseUtils : SDKBehaviour<FirebaseUtils>
{
    /// <summary>The engine preference that keeps the last received link (no version prefix).</summary>
    public const string ReceivedLinkKey = "ReceivedLink";

    /// <summary>Set when the dependency check succeeded and the link listener is in place; never cleared.</summary>
    public static bool isSuccess;

    /// <summary>Kit start, from the root object's creation: the check answers on a later frame.</summary>
    [ScriptHidden]
    public override void OnInit() => FirebaseClient.CheckAndFixDependencies(OnDependencyStatus);

    /// <summary>Shutdown, from the root object's destruction.</summary>
    [ScriptHidden]
    public override void OnAppDestroy() => FirebaseClient.LinkReceived -= OnDynamicLink;

    /// <summary>The link components a link description asks for; a missing needed key or an address that is not an absolute web address fails the call.</summary>
    public DynamicLinkComponents CreateDynamicLinkComponents(string jsonData)
    {
        var map = JsonTextMap.ReadLookup(jsonData, nameof(CreateDynamicLinkComponents));
        var link = WebAddress(map, "url");
        var components = new DynamicLinkComponents(link, WebAddress(map, "DomainUriPrefix").OriginalString);
        int androidMinimum = int.TryParse(Needed(map, "AndroidMinimumVersion"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        if (androidMinimum > 0)
        {
            components.AndroidParameters = new AndroidParameters(Application.Identifier, WebAddress(map, "AndroidFallbackUrl"), androidMinimum);
        }
        if (map.TryGetValue("IOSMinimumVersion", out var iosMinimum) && iosMinimum.Length > 0 && iosMinimum != "0")
        {
            components.IOSParameters = new IOSParameters(
                Application.Identifier, WebAddress(map, "IOSFallbackUrl"), Needed(map, "IOSCustomScheme"), iosMinimum,
                Application.Identifier, WebAddress(map, "IOSIPadFallbackUrl"));
        }
        Uri? image = map.ContainsKey("ImageUrl") ? WebAddress(map, "ImageUrl") : null;
        components.SocialMetaTagParameters = new SocialMetaTagParameters(Needed(map, "Title"), Needed(map, "Description"), image);
        return components;
    }

    /// <summary>A short link request with a short path; before the kit is ready it answers code 3 at once and returns nothing.</summary>
    public ShortLinkRequest? CreateAndDisplayShortLinkAsync(string jsonData)
    {
        EngineLog.Info(string.Format("CreateAndDisplayShortLinkAsync {0}", SecretMask.Scrub(jsonData ?? string.Empty)));
        if (!isSuccess)
        {
            SendCreated(null, 3);
            return null;
        }
        return CreateAndDisplayShortLinkAsync(jsonData!, new DynamicLinkOptions { PathLength = DynamicLinkPathLength.Short });
    }

    /// <summary>A short link request with the caller's options, asked whether or not the dependency check has succeeded.</summary>
    public ShortLinkRequest CreateAndDisplayShortLinkAsync(string jsonData, DynamicLinkOptions options)
    {
        var components = CreateDynamicLinkComponents(jsonData);
        return FirebaseClient.GetShortLink(components, options, OnShortLinkDone);
    }

    /// <summary>An event with one text parameter per pair of jsonStr, or none when it is empty; any error is logged and nothing is sent.</summary>
    public static void LogEvent(string eventName, string jsonStr)
    {
        if (!isSuccess)
        {
            return;
        }
        try
        {
            if (string.IsNullOrEmpty(jsonStr))
            {
                FirebaseClient.LogEvent(eventName);
                return;
            }
            var pairs = JsonTextMap.Read(jsonStr, nameof(LogEvent));
            var parameters = new AnalyticsParameter[pairs.Count];
            for (int i = 0; i < pairs.Count; i++)
            {
                parameters[i] = AnalyticsParameter.Of(pairs[i].Key, pairs[i].Value);
            }
            FirebaseClient.LogEvent(eventName, parameters);
        }
        catch (Exception e)
        {
            EngineLog.Error(SecretMask.Scrub(e.ToString()));
        }
    }

    public static void FirebaseLogEvent(string eventName, string eventGroup, string eventValue)
    {
        if (isSuccess)
        {
            FirebaseClient.LogEvent(eventName, AnalyticsParameter.Of(eventGroup, eventValue));
        }
    }

    public static void FirebaseLogEvent(string eventName, string eventGroup, double eventValue)
    {
        if (isSuccess)
        {
            FirebaseClient.LogEvent(eventName, AnalyticsParameter.Of(eventGroup, eventValue));
        }
    }

    public static void FirebaseLoginEvent(string eventGroup, string eventValue) => FirebaseLogEvent(FirebaseClient.EventLogin, eventGroup, eventValue);

    public static void FirebaseSignUpEvent(string eventGroup, string eventValue) => FirebaseLogEvent(FirebaseClient.EventSignUp, eventGroup, eventValue);

    /// <summary>The service's purchase event: the price as a number, the currency as the item brand.</summary>
    public static void FirebaseCharge(double price, string currency)
    {
        if (isSuccess)
        {
            FirebaseClient.LogEvent(FirebaseClient.EventPurchase,
                AnalyticsParameter.Of(FirebaseClient.ParameterPrice, price), AnalyticsParameter.Of(FirebaseClient.ParameterItemBrand, currency));
        }
    }

    public static void SetUserId(string userId)
    {
        if (isSuccess)
        {
            FirebaseClient.SetUserId(userId);
        }
    }

    /// <summary>Subscribes the device to the messaging topic named account; nobody waits for the outcome.</summary>
    public static void FirebaseSubrise(string account)
    {
        if (isSuccess)
        {
            FirebaseClient.SubscribeTopic(account);
        }
    }

    /// <summary>Back to a kit whose check has not answered (tests).</summary>
    internal static void ResetForTests()
    {
        FirebaseClient.LinkReceived -= OnDynamicLink;
        isSuccess = false;
    }

    static void OnDependencyStatus(DependencyStatus status)
    {
        if (status != DependencyStatus.Available)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
            return;
        }
        // A repeated start must not hear each link twice.
        FirebaseClient.LinkReceived -= OnDynamicLink;
        FirebaseClient.LinkReceived += OnDynamicLink;
        isSuccess = true;
    }

    static void OnDynamicLink(string link)
    {
        EngineLog.Info(string.Format("===================== Received dynamic link {0}", SecretMask.Scrub(link)));
        Preferences.SetString(ReceivedLinkKey, link);
        NativeUtils.CallBackToLua(new List<KeyValuePair<string, object?>>
        {
            new(NativeEventConst.EVENT_ID_KEY, NativeEventConst.RECEIVED_DEEP_LINK),
            new("url", link),
        });
    }

    static void OnShortLinkDone(ShortLinkRequest request)
    {
        if (request.IsCanceled)
        {
            EngineLog.Info("Short link creation canceled");
            SendCreated(null, 1);
            return;
        }
        if (request.IsFaulted)
        {
            EngineLog.Error(string.Format("Short link creation failed {0}", SecretMask.Scrub(request.Error)));
            SendCreated(null, 2);
            return;
        }
        EngineLog.Info(string.Format("Generated short link {0}", request.Url));
        SendCreated(request.Url, 0);
        var warnings = request.Warnings;
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "Generated short link warnings count:{0}", warnings.Length));
        if (warnings.Length > 0)
        {
            var text = new StringBuilder("Warnings:");
            foreach (var warning in warnings)
            {
                text.Append('\n').Append("  ").Append(warning);
            }
            EngineLog.Info(text.ToString());
        }
    }

    static void SendCreated(string? url, int error)
    {
        var args = new List<KeyValuePair<string, object?>> { new(NativeEventConst.EVENT_ID_KEY, NativeEventConst.CREATE_DEEP_LINK) };
        if (url is not null)
        {
            args.Add(new("url", url));
        }
        args.Add(new("error", error));
        NativeUtils.CallBackToLua(args);
    }

    static string Needed(Dictionary<string, string> map, string key) =>
        map.TryGetValue(key, out var value)
            ? value
            : throw new ArgumentException($"{nameof(CreateDynamicLinkComponents)}: the link description has no \"{key}\".");

    static Uri WebAddress(Dictionary<string, string> map, string key) =>
        DesktopUrl.IsWebAddress(Needed(map, key), out var address)
            ? address
            : throw new ArgumentException($"{nameof(CreateDynamicLinkComponents)}: \"{key}\" is not an absolute web address.");
}
