using System.Globalization;
using Platform.Engine;

namespace Platform.Services;

/// <summary>
/// The local stand-in for the attribution service's client kit: its start, tracked events and
/// opened deep links, journaled under "adjust" with the app token and secret masked, and the
/// deferred deep link the scenario's "adjust" section names ("deferredDeepLink", after "frames"),
/// found once per process after the first start and handed to the configured handler on the main
/// thread. Log lines follow the configured level (a verbose client logs every event); the token and
/// the secret never reach them. Main thread only.
/// </summary>
public static class AttributionClient
{
    public const string ServiceName = "adjust";

    static AttributionConfig? s_config;
    static bool s_deferredLinkLooked;

    public static bool IsStarted => s_config is not null;

    /// <summary>The configuration of the last start, or null before one.</summary>
    public static AttributionConfig? Config => s_config;

    public static void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        s_config = config;
        var secret = string.Join(",", config.SecretId, config.Info1, config.Info2, config.Info3, config.Info4);
        ServiceJournal.Record(ServiceName, "start",
            ("appToken", config.AppToken),
            ("environment", Lower(config.Environment)),
            ("logLevel", Lower(config.LogLevel)),
            ("sendInBackground", Flag(config.SendInBackground)),
            ("eventBuffering", Flag(config.EventBufferingEnabled)),
            ("defaultTracker", config.DefaultTracker),
            ("urlStrategy", config.UrlStrategy),
            ("appSecret", secret),
            ("delayStart", config.DelayStartSeconds.ToString("R", CultureInfo.InvariantCulture)),
            ("needsCost", Flag(config.NeedsCost)),
            ("preinstallTracking", Flag(config.PreinstallTracking)),
            ("preinstallFilePath", config.PreinstallFilePath),
            ("allowIAdInfoReading", Flag(config.AllowIAdInfoReading)),
            ("allowAdServicesInfoReading", Flag(config.AllowAdServicesInfoReading)),
            ("allowIdfaReading", Flag(config.AllowIdfaReading)),
            ("coppaCompliant", Flag(config.CoppaCompliant)),
            ("playStoreKidsApp", Flag(config.PlayStoreKidsApp)),
            ("linkMe", Flag(config.LinkMe)),
            ("launchDeferredDeepLink", Flag(config.LaunchDeferredDeepLink)),
            ("skAdNetworkHandling", Flag(config.SkAdNetworkHandling)),
            ("deferredDeepLinkNode", config.DeferredDeepLinkNode));
        Log(AttributionLogLevel.Info,
            $"{ServiceName} client started: environment={Lower(config.Environment)}, logLevel={Lower(config.LogLevel)}, appToken={ServiceJournal.Mask(config.AppToken)}, appSecret={ServiceJournal.Mask(secret)}");
        if (!s_deferredLinkLooked)
        {
            s_deferredLinkLooked = true;
            LookForDeferredDeepLink();
        }
    }

    /// <summary>Tracks an event; before a start the client drops it, as the service's kit does.</summary>
    public static void TrackEvent(AttributionEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (s_config is null)
        {
            EngineLog.Warning($"{ServiceName} client: event {e.Token} dropped, the client has not started.");
            return;
        }
        // An event token names the event, it opens nothing: it goes by a name the masking leaves alone.
        var args = new List<(string, string?)> { ("event", e.Token) };
        if (e.Revenue is { } revenue)
        {
            args.Add(("revenue", revenue.ToString("R", CultureInfo.InvariantCulture)));
            args.Add(("currency", e.Currency));
        }
        foreach (var (name, value) in e.CallbackParameters)
        {
            args.Add(("callback." + name, value));
        }
        ServiceJournal.Record(ServiceName, "trackEvent", args.ToArray());
        Log(AttributionLogLevel.Verbose, e.Revenue is { } r
            ? $"{ServiceName} client: event {e.Token} tracked, revenue {r.ToString("R", CultureInfo.InvariantCulture)} {e.Currency}, {e.CallbackParameters.Count} callback parameters"
            : $"{ServiceName} client: event {e.Token} tracked, {e.CallbackParameters.Count} callback parameters");
    }

    /// <summary>A deep link opened the app: the service attributes the open to it.</summary>
    public static void AppWillOpenUrl(string url)
    {
        ServiceJournal.Record(ServiceName, "appWillOpenUrl", ("url", url));
        Log(AttributionLogLevel.Verbose, $"{ServiceName} client: app opened by {SecretMask.Scrub(url ?? string.Empty)}");
    }

    /// <summary>Back to a client that has not started and has not looked for its deferred deep link (tests).</summary>
    public static void Reset()
    {
        s_config = null;
        s_deferredLinkLooked = false;
    }

    static void LookForDeferredDeepLink()
    {
        if (!ServiceScenario.TryGetSection(ServiceName, out var section))
        {
            return;
        }
        var link = ServiceScenario.Text(section, "deferredDeepLink", string.Empty);
        if (link.Length == 0)
        {
            return;
        }
        int frames = ServiceScenario.Int(section, "frames", 1, 1, ServiceAnswers.MaxFrames);
        ServiceAnswers.Post(() => DeliverDeferredDeepLink(link), frames);
    }

    static void DeliverDeferredDeepLink(string link)
    {
        if (!IncomingLink.Accept(link, "Deferred deep link"))
        {
            return;
        }
        var config = s_config;
        ServiceJournal.Record(ServiceName, "answer deferredDeepLink", ("link", link));
        if (config?.DeferredDeepLinkHandler is not { } handler || Node.Find(config.DeferredDeepLinkNode) is null)
        {
            EngineLog.Warning($"{ServiceName} client: deferred deep link dropped, no handler on a node '{config?.DeferredDeepLinkNode}'.");
            return;
        }
        handler(link);
        if (config.LaunchDeferredDeepLink)
        {
            // On a phone the service now opens the link, which brings the app itself up again; the
            // desktop app is already the one it names, so the opening is only journaled.
            ServiceJournal.Record(ServiceName, "openDeferredDeepLink", ("link", link));
        }
    }

    static void Log(AttributionLogLevel level, string text)
    {
        var configured = s_config?.LogLevel ?? AttributionLogLevel.Info;
        if (level >= configured && configured != AttributionLogLevel.Suppress)
        {
            EngineLog.Info(text);
        }
    }

    static string Flag(bool value) => value ? "true" : "false";

    static string Lower<T>(T value) where T : struct, Enum => value.ToString().ToLowerInvariant();
}
