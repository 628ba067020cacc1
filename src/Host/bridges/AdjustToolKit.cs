using System.Globalization;
using Platform.Engine;
using Platform.Scripting;
using Platform.Services;
using Solvane.SDK;
using Tessera;

namespace Host.Bridges;

/// <summary>
/// The attribution kit: starts the attribution client with the app's configuration on the scene
/// node "Adjust" (made once and reused by a later start), tracks the scripts' events with revenue
/// and callback parameters, and passes the deep links the client reports to the scripts through
/// its component. Main thread.
/// </summary>
[ScriptVisible]
public sealed class AdjustToolKit : SDKBehaviour<AdjustToolKit>
{
    public const string NodeName = "Adjust";

    /// <summary>Set at the end of a successful <see cref="Init"/> of this object; never cleared.</summary>
    public bool isInit;

    public bool skAdNetworkHandling = true;

    /// <summary>The client's component on the node "Adjust" of the last start.</summary>
    public AdjustComponent? curAdjust;

    /// <summary>Kit start, from the root object's creation.</summary>
    [ScriptHidden]
    public override void OnInit() => Instance.Init();

    /// <summary>
    /// Starts the attribution client when the configuration names the app's token. A malformed
    /// "adjustSecret" fails the call before anything is made or started.
    /// </summary>
    public void Init()
    {
        if (!ThirdPartyConst.TryGetValue("adjustAppKey", out var appToken))
        {
            return;
        }
        var secret = ParseSecret(ThirdPartyConst.TryGetValue("adjustSecret", out var secretText) ? secretText : null);
        curAdjust = FindOrMakeComponent();
        bool debug = AppConst.DebugMode;
        var config = new AttributionConfig(appToken, debug ? AttributionEnvironment.Sandbox : AttributionEnvironment.Production)
        {
            // Verbose only where a developer reads it: a release build's client logs at the normal level.
            LogLevel = debug ? AttributionLogLevel.Verbose : AttributionLogLevel.Info,
            SendInBackground = false,
            EventBufferingEnabled = false,
            DefaultTracker = null,
            UrlStrategy = AttributionUrlStrategy.Default.ToString().ToLowerInvariant(),
            DelayStartSeconds = 0,
            NeedsCost = false,
            PreinstallTracking = false,
            PreinstallFilePath = null,
            AllowIAdInfoReading = true,
            AllowAdServicesInfoReading = true,
            AllowIdfaReading = true,
            CoppaCompliant = false,
            PlayStoreKidsApp = false,
            LinkMe = false,
            LaunchDeferredDeepLink = true,
        };
        config.SetAppSecret(secret.SecretId, secret.Info1, secret.Info2, secret.Info3, secret.Info4);
        if (!skAdNetworkHandling)
        {
            config.DeactivateSkAdNetworkHandling();
        }
        config.SetDeferredDeepLinkHandler(curAdjust.DeepLinkNotify, NodeName);
        AttributionClient.Start(config);
        isInit = true;
    }

    /// <summary>
    /// Tracks the event of that token: with no parameters for an empty text, else every pair of the
    /// JSON object as a callback parameter in order, and a revenue when both "Money" and
    /// "Currency" are there. Any error is logged and nothing is tracked.
    /// </summary>
    public void RecordEvent(string eventName, string jsonStr)
    {
        if (!isInit)
        {
            return;
        }
        try
        {
            var e = new AttributionEvent(eventName);
            if (!string.IsNullOrEmpty(jsonStr))
            {
                var pairs = JsonTextMap.Read(jsonStr, nameof(RecordEvent));
                string? money = null;
                string? currency = null;
                foreach (var (key, value) in pairs)
                {
                    if (key == "Money")
                    {
                        money = value;
                    }
                    else if (key == "Currency")
                    {
                        currency = value;
                    }
                }
                if (money is not null && currency is not null)
                {
                    e.SetRevenue(ParseMoney(money), currency);
                }
                foreach (var (key, value) in pairs)
                {
                    e.AddCallbackParameter(key, value);
                }
            }
            AttributionClient.TrackEvent(e);
        }
        catch (Exception ex)
        {
            EngineLog.Error(SecretMask.Scrub(ex.ToString()));
        }
    }

    /// <summary>
    /// The app secret from "adjustSecret": exactly five comma-separated signed whole numbers (blanks
    /// around each allowed), else all zero. A text among five that is not such a number fails,
    /// naming its place and never its value.
    /// </summary>
    internal static (long SecretId, long Info1, long Info2, long Info3, long Info4) ParseSecret(string? text)
    {
        if (text is null)
        {
            return default;
        }
        var numbersText = text.Split(',');
        if (numbersText.Length != 5)
        {
            return default;
        }
        var numbers = new long[5];
        for (int i = 0; i < 5; i++)
        {
            if (!long.TryParse(numbersText[i], NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out numbers[i]))
            {
                throw new FormatException($"adjustSecret: number {i + 1} of 5 is not a signed 64-bit whole number.");
            }
        }
        return (numbers[0], numbers[1], numbers[2], numbers[3], numbers[4]);
    }

    /// <summary>"Money" as a decimal number in the invariant culture ("1.99", never "1,99"); anything else, or a value that is not finite, fails.</summary>
    internal static double ParseMoney(string text)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var amount) && double.IsFinite(amount))
        {
            return amount;
        }
        throw new FormatException($"RecordEvent: \"Money\" '{text}' is not a decimal number.");
    }

    AdjustComponent FindOrMakeComponent()
    {
        if (!EngineObject.IsNone(curAdjust))
        {
            return curAdjust!;
        }
        // Another kit object's start may have made the node already: the app keeps one.
        if (Node.Find(NodeName)?.GetComponent<AdjustComponent>() is { } existing)
        {
            return existing;
        }
        return new Node(NodeName).AddComponent<AdjustComponent>();
    }
}
