using System.Text.Json;
using Platform.Engine;

namespace Platform.Services;

/// <summary>
/// The local stand-in for the ad service's client kit: its channel, debug log, user location and
/// consent, its start, and the rewarded-video and interstitial clients. Calls are journaled under
/// "topon", app id and key masked; answers come from the scenario's "topon" section
/// (docs/android-layer.md) on later frames. Nothing is fetched: a shown ad is a placeholder drawn
/// over the window. Main thread only.
/// </summary>
public static class AdClient
{
    public const string ServiceName = "topon";

    /// <summary>The location codes the client answers.</summary>
    public const int LocationInEu = 1;
    public const int LocationOutsideEu = 2;

    /// <summary>The consent levels the client keeps.</summary>
    public const int ConsentPersonalized = 0;
    public const int ConsentNonPersonalized = 1;
    public const int ConsentUndecided = 2;

    /// <summary>Bound on a placeholder ad's seconds on screen.</summary>
    public const double MaxShowSeconds = 120;

    public static AdUnitClient RewardedVideo { get; } = new(AdFormat.RewardedVideo);

    public static AdUnitClient Interstitial { get; } = new(AdFormat.Interstitial);

    public static bool IsInitialized { get; private set; }

    public static bool DebugLog { get; private set; }

    public static string Channel { get; private set; } = string.Empty;

    public static void SetChannel(string channel)
    {
        Channel = channel ?? string.Empty;
        ServiceJournal.Record(ServiceName, "setChannel", ("channel", Channel));
    }

    public static void SetLogDebug(bool on)
    {
        DebugLog = on;
        ServiceJournal.Record(ServiceName, "setLogDebug", ("on", on ? "true" : "false"));
    }

    /// <summary>Asks where the user is; the listener hears the scenario's "location" ("eu", or outside the EU by default) on a later frame.</summary>
    public static void GetUserLocation(IUserLocationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ServiceJournal.Record(ServiceName, "getUserLocation");
        int location = LocationOutsideEu;
        if (ServiceScenario.TryGetSection(ServiceName, out var section))
        {
            var text = ServiceScenario.Text(section, "location", "outside");
            if (text == "eu")
            {
                location = LocationInEu;
            }
            else if (text != "outside")
            {
                EngineLog.Warning($"Service scenario: \"location\" '{text}' is neither \"eu\" nor \"outside\"; the user is outside the EU.");
            }
        }
        ServiceAnswers.Post(() => listener.OnUserLocation(location));
    }

    /// <summary>The user's consent level: the scenario's "consent" ("personalized", "nonPersonalized", or "undecided" by default).</summary>
    public static int ConsentLevel
    {
        get
        {
            if (!ServiceScenario.TryGetSection(ServiceName, out var section))
            {
                return ConsentUndecided;
            }
            var text = ServiceScenario.Text(section, "consent", "undecided");
            switch (text)
            {
                case "personalized":
                    return ConsentPersonalized;
                case "nonPersonalized":
                    return ConsentNonPersonalized;
                case "undecided":
                    return ConsentUndecided;
                default:
                    EngineLog.Warning($"Service scenario: \"consent\" '{text}' is not a consent level; it counts as undecided.");
                    return ConsentUndecided;
            }
        }
    }

    /// <summary>The service's consent dialog: on the desktop a journal line and a log line, and the level stays as the scenario says.</summary>
    public static void ShowConsentDialog()
    {
        ServiceJournal.Record(ServiceName, "showConsentDialog");
        EngineLog.Info("Ad service consent dialog shown (a desktop placeholder; the consent level is the scenario's).");
    }

    public static void Init(string appId, string appKey)
    {
        IsInitialized = true;
        ServiceJournal.Record(ServiceName, "init", ("appId", appId), ("appKey", appKey));
        EngineLog.Info($"{ServiceName} client started: appId={ServiceJournal.Mask(appId ?? string.Empty)}, appKey={ServiceJournal.Mask(appKey ?? string.Empty)}");
    }

    /// <summary>The scenario's settings of a placement ("placements" entry), over the section's own defaults.</summary>
    public static AdPlacementSettings Placement(string placementId)
    {
        var d = AdPlacementSettings.Default;
        if (!ServiceScenario.TryGetSection(ServiceName, out var section))
        {
            return d;
        }
        var common = d with
        {
            LoadFrames = ServiceScenario.Int(section, "loadFrames", d.LoadFrames, 1, ServiceAnswers.MaxFrames),
            ShowSeconds = ServiceScenario.Number(section, "showSeconds", d.ShowSeconds, 0, MaxShowSeconds),
        };
        if (!ServiceScenario.TryGetObject(section, "placements", out var placements)
            || !placements.TryGetProperty(placementId, out var own))
        {
            return common;
        }
        if (own.ValueKind != JsonValueKind.Object)
        {
            EngineLog.Warning($"Service scenario: placement '{placementId}' is not an object; its defaults apply.");
            return common;
        }
        var settings = common with
        {
            Load = ServiceScenario.Text(own, "load", common.Load),
            Code = ServiceScenario.Text(own, "code", common.Code),
            Message = ServiceScenario.Text(own, "message", common.Message),
            LoadFrames = ServiceScenario.Int(own, "loadFrames", common.LoadFrames, 1, ServiceAnswers.MaxFrames),
            Show = ServiceScenario.Text(own, "show", common.Show),
            ShowSeconds = ServiceScenario.Number(own, "showSeconds", common.ShowSeconds, 0, MaxShowSeconds),
        };
        if (settings.Load is not ("fill" or "fail") || settings.Show is not ("complete" or "fail" or "videoFail"))
        {
            EngineLog.Warning($"Service scenario: placement '{placementId}' has a \"load\" other than fill or fail or a \"show\" other than complete, fail or videoFail; those default.");
            settings = settings with
            {
                Load = settings.Load is "fill" or "fail" ? settings.Load : d.Load,
                Show = settings.Show is "complete" or "fail" or "videoFail" ? settings.Show : d.Show,
            };
        }
        return settings;
    }

    /// <summary>Back to a client that has not started: no loaded ads, no subscribers, no placeholder (tests).</summary>
    public static void Reset()
    {
        IsInitialized = false;
        DebugLog = false;
        Channel = string.Empty;
        RewardedVideo.Reset();
        Interstitial.Reset();
        AdPlaceholder.CloseWithoutEvents();
    }
}
