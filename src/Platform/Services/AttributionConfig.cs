namespace Platform.Services;

/// <summary>
/// Everything the attribution client is started with. The app secret is a secret id and four info
/// numbers; it and the app token are masked wherever the client journals or logs them.
/// </summary>
public sealed class AttributionConfig
{
    public AttributionConfig(string appToken, AttributionEnvironment environment)
    {
        AppToken = appToken ?? string.Empty;
        Environment = environment;
    }

    public string AppToken { get; }

    public AttributionEnvironment Environment { get; }

    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;

    public bool SendInBackground { get; set; }

    public bool EventBufferingEnabled { get; set; }

    /// <summary>The tracker an install counts under when the service finds none; null for none.</summary>
    public string? DefaultTracker { get; set; }

    public string UrlStrategy { get; set; } = "default";

    public long SecretId { get; private set; }

    public long Info1 { get; private set; }

    public long Info2 { get; private set; }

    public long Info3 { get; private set; }

    public long Info4 { get; private set; }

    public double DelayStartSeconds { get; set; }

    public bool NeedsCost { get; set; }

    public bool PreinstallTracking { get; set; }

    public string? PreinstallFilePath { get; set; }

    public bool AllowIAdInfoReading { get; set; } = true;

    public bool AllowAdServicesInfoReading { get; set; } = true;

    public bool AllowIdfaReading { get; set; } = true;

    public bool CoppaCompliant { get; set; }

    public bool PlayStoreKidsApp { get; set; }

    public bool LinkMe { get; set; }

    /// <summary>Whether the service opens a deferred deep link itself once its handler has had it.</summary>
    public bool LaunchDeferredDeepLink { get; set; } = true;

    /// <summary>Left on unless the app turns the service's SKAdNetwork handling off.</summary>
    public bool SkAdNetworkHandling { get; private set; } = true;

    /// <summary>Receives a deferred deep link, delivered only while the scene node it names exists.</summary>
    public Action<string>? DeferredDeepLinkHandler { get; private set; }

    public string DeferredDeepLinkNode { get; private set; } = string.Empty;

    public void SetAppSecret(long secretId, long info1, long info2, long info3, long info4)
    {
        SecretId = secretId;
        Info1 = info1;
        Info2 = info2;
        Info3 = info3;
        Info4 = info4;
    }

    public void DeactivateSkAdNetworkHandling() => SkAdNetworkHandling = false;

    public void SetDeferredDeepLinkHandler(Action<string> handler, string nodeName)
    {
        ArgumentNullException.ThrowIfNull(handler);
        DeferredDeepLinkHandler = handler;
        DeferredDeepLinkNode = nodeName ?? string.Empty;
    }
}
