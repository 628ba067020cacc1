using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Platform.Engine;

namespace Platform.Services;

/// <summary>
/// The local stand-in for the link and analytics service's client kit: its dependency check,
/// received dynamic links, short links, analytics events, the analytics user id and messaging
/// topics. Calls are journaled under "firebase"; answers come from the scenario's "firebase"
/// section (docs/android-layer.md) and run on the main thread on a later frame
/// (<see cref="ServiceAnswers"/>). Short links are made here, from a hash of the long link, so
/// nothing leaves the machine. Main thread only.
/// </summary>
public static class FirebaseClient
{
    public const string ServiceName = "firebase";

    /// <summary>The service's predefined event and parameter names.</summary>
    public const string EventLogin = "login";
    public const string EventSignUp = "sign_up";
    public const string EventPurchase = "purchase";
    public const string ParameterPrice = "price";
    public const string ParameterItemBrand = "item_brand";

    /// <summary>Bound on the links a scenario hands over and on the warnings of one short link.</summary>
    public const int MaxScenarioItems = 16;

    const string ShortCodeAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    static Action<string>? s_linkReceived;
    static bool s_pendingLinksHandedOver;

    /// <summary>
    /// A dynamic link reached the app, raised on the main thread. The first subscriber gets the
    /// links waiting since the start (the app's launch link, the scenario's "receivedLinks") on
    /// later frames, once per process.
    /// </summary>
    public static event Action<string>? LinkReceived
    {
        add
        {
            s_linkReceived += value;
            if (value is not null && !s_pendingLinksHandedOver)
            {
                s_pendingLinksHandedOver = true;
                HandOverPendingLinks();
            }
        }
        remove => s_linkReceived -= value;
    }

    /// <summary>Checks the kit's dependencies; the status (the scenario's "dependencies", "Available" by default) is answered on a later frame.</summary>
    public static void CheckAndFixDependencies(Action<DependencyStatus> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        ServiceJournal.Record(ServiceName, "checkDependencies");
        var status = DependencyStatus.Available;
        int frames = 1;
        if (ServiceScenario.TryGetSection(ServiceName, out var section))
        {
            var text = ServiceScenario.Text(section, "dependencies", nameof(DependencyStatus.Available));
            if (!Enum.TryParse(text, ignoreCase: true, out status) || !Enum.IsDefined(status))
            {
                EngineLog.Warning($"Service scenario: \"dependencies\" '{text}' is not a status the client knows; the check answers {DependencyStatus.Other}.");
                status = DependencyStatus.Other;
            }
            frames = ServiceScenario.Int(section, "dependencyFrames", 1, 1, ServiceAnswers.MaxFrames);
        }
        ServiceAnswers.Post(() => answer(status), frames);
    }

    /// <summary>
    /// Asks for a short link. The scenario's "shortLink" object may make it end cancelled or failed
    /// ("result": "cancelled" or "failed", with "error"), give warnings and a delay ("frames");
    /// otherwise it is made from the long link. onDone runs on the main thread on a later frame.
    /// </summary>
    public static ShortLinkRequest GetShortLink(DynamicLinkComponents components, DynamicLinkOptions? options, Action<ShortLinkRequest> onDone)
    {
        ArgumentNullException.ThrowIfNull(components);
        ArgumentNullException.ThrowIfNull(onDone);
        var pathLength = options?.PathLength ?? DynamicLinkPathLength.Default;
        var longLink = components.LongDynamicLink;
        ServiceJournal.Record(ServiceName, "getShortLink", ("longLink", longLink), ("pathLength", pathLength.ToString()));

        string result = "done";
        string error = "The short link service failed.";
        string[] warnings = [];
        int frames = 1;
        if (ServiceScenario.TryGetSection(ServiceName, out var section) && ServiceScenario.TryGetObject(section, "shortLink", out var shortLink))
        {
            result = ServiceScenario.Text(shortLink, "result", result);
            error = ServiceScenario.Text(shortLink, "error", error);
            var listed = ServiceScenario.Texts(shortLink, "warnings");
            warnings = listed.Take(MaxScenarioItems).ToArray();
            frames = ServiceScenario.Int(shortLink, "frames", 1, 1, ServiceAnswers.MaxFrames);
        }
        var request = new ShortLinkRequest();
        var url = ShortLink(components.DomainUriPrefix, longLink, pathLength);
        ServiceAnswers.Post(() =>
        {
            switch (result)
            {
                case "cancelled":
                    request.Cancel();
                    break;
                case "failed":
                    request.Fail(error);
                    break;
                default:
                    if (result != "done")
                    {
                        EngineLog.Warning($"Service scenario: \"result\" '{result}' is not done, cancelled or failed; the short link is made.");
                    }
                    request.Finish(url, warnings);
                    break;
            }
            ServiceJournal.Record(ServiceName, "answer getShortLink",
                ("result", request.IsCanceled ? "cancelled" : request.IsFaulted ? "failed" : "done"), ("url", request.Url));
            onDone(request);
        }, frames);
        return request;
    }

    /// <summary>The short link the desktop makes: the domain and a code taken from a hash of the long link, 4 characters for short paths and 17 otherwise.</summary>
    public static string ShortLink(string domainUriPrefix, string longLink, DynamicLinkPathLength pathLength)
    {
        int length = pathLength == DynamicLinkPathLength.Short ? 4 : 17;
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(longLink));
        var code = new StringBuilder(length);
        for (int i = 0; i < length; i++)
        {
            code.Append(ShortCodeAlphabet[hash[i] % ShortCodeAlphabet.Length]);
        }
        return domainUriPrefix.TrimEnd('/') + "/" + code;
    }

    public static void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        var args = new (string, string?)[parameters.Length + 1];
        args[0] = ("name", name);
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            args[i + 1] = ("param." + p.Name, p.IsNumber ? p.Number.ToString("R", CultureInfo.InvariantCulture) : p.Text);
        }
        ServiceJournal.Record(ServiceName, "logEvent", args);
    }

    public static void SetUserId(string userId) => ServiceJournal.Record(ServiceName, "setUserId", ("userId", userId));

    /// <summary>Subscribes the device to a messaging topic; the desktop only journals it, and nobody waits for the outcome.</summary>
    public static void SubscribeTopic(string topic) => ServiceJournal.Record(ServiceName, "subscribeTopic", ("topic", topic));

    /// <summary>Forgets the listeners and lets the waiting links be handed over again (tests).</summary>
    public static void Reset()
    {
        s_linkReceived = null;
        s_pendingLinksHandedOver = false;
    }

    static void HandOverPendingLinks()
    {
        var launch = Application.LaunchLink;
        if (launch.Length > 0)
        {
            Deliver(launch, 1);
        }
        if (!ServiceScenario.TryGetSection(ServiceName, out var section) || !section.TryGetProperty("receivedLinks", out var links))
        {
            return;
        }
        if (links.ValueKind != JsonValueKind.Array)
        {
            EngineLog.Warning("Service scenario: \"receivedLinks\" is not a list; no link is received.");
            return;
        }
        int count = 0;
        foreach (var item in links.EnumerateArray())
        {
            if (++count > MaxScenarioItems)
            {
                EngineLog.Warning($"Service scenario: only the first {MaxScenarioItems} \"receivedLinks\" are received.");
                break;
            }
            if (item.ValueKind == JsonValueKind.String)
            {
                Deliver(item.GetString()!, 1);
            }
            else if (item.ValueKind == JsonValueKind.Object && ServiceScenario.Text(item, "link", string.Empty) is { Length: > 0 } link)
            {
                Deliver(link, ServiceScenario.Int(item, "frames", 1, 1, ServiceAnswers.MaxFrames));
            }
            else
            {
                EngineLog.Warning("Service scenario: a \"receivedLinks\" item is neither a link nor an object with a \"link\"; skipped.");
            }
        }
    }

    static void Deliver(string link, int frames) => ServiceAnswers.Post(() =>
    {
        if (!IncomingLink.Accept(link, "Received dynamic link"))
        {
            return;
        }
        ServiceJournal.Record(ServiceName, "answer linkReceived", ("link", link));
        s_linkReceived?.Invoke(link);
    }, frames);
}
