using System.Globalization;
using System.Security.Cryptography;
using Platform.Engine;
using Platform.Web;

namespace Platform.Services;

/// <summary>
/// The desktop stand-in for the social network's client kit. Every call is journaled under
/// "facebook" (secrets masked, the access token among them); sign-in, token refresh, shares, app
/// requests and app links answer from the "social" part of the scenario file or with built-in
/// answers (docs/android-layer.md), and graph requests go over HTTP to the graph address, the
/// access token in their Authorization header, their replies bounded. No answer is handed over
/// inside the call that asked for it: <see cref="Pump"/> hands each to its callback on a later frame.
/// Main thread only: the calls, the pump and the callbacks all run there.
/// </summary>
public sealed partial class SocialClient
{
    public const string JournalService = "facebook";

    /// <summary>Bound on a graph reply: the graph's answers are short JSON texts.</summary>
    public const long MaxGraphReplyBytes = 1L << 20;

    /// <summary>Seconds a graph request may take in all.</summary>
    public const int GraphTimeoutSeconds = 30;

    // A token made for this client stays valid for the service's usual sixty days.
    static readonly TimeSpan s_tokenLifetime = TimeSpan.FromDays(60);

    // An answer's own part (what it changes in the client) runs whether or not its callback is
    // still wanted; only the handing over is dropped.
    readonly List<(int Frame, string Call, Func<SocialAnswer> Produce, Action<SocialAnswer> Callback)> _due = new();
    readonly List<(int Frame, string Call, Func<SocialAnswer> Produce, Action<SocialAnswer> Callback)> _ready = new();
    readonly List<(WebRequest Request, string Call, Action<SocialAnswer> Callback)> _graph = new();
    readonly List<(WebRequest Request, string Call, Action<SocialAnswer> Callback)> _finished = new();
    string? _token;
    string? _userId;
    bool _initAsked;

    /// <param name="graphUrl">The graph service's address (scheme, host and any path prefix), already checked by the caller.</param>
    public SocialClient(string graphUrl)
    {
        ArgumentException.ThrowIfNullOrEmpty(graphUrl);
        GraphUrl = graphUrl.TrimEnd('/');
    }

    public string GraphUrl { get; }

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => _token is not null;

    /// <summary>The user id of the current access token; none when signed out.</summary>
    public string? UserId => _token is null ? null : _userId;

    public ShareDialogMode ShareDialogMode { get; set; }

    /// <summary>Answers and graph requests not yet handed to their callbacks.</summary>
    public int Pending => _due.Count + _graph.Count;

    /// <summary>Starts the client. Completion comes on a later frame (never, when the scenario says so), then each hide-or-show flag the scenario lists.</summary>
    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        ArgumentNullException.ThrowIfNull(onHideUnity);
        ServiceJournal.Record(JournalService, "init");
        var scenario = ReadScenario();
        if (_initAsked && !IsInitialized)
        {
            // The first start is still under way; it alone answers.
            return;
        }
        _initAsked = true;
        if (!scenario.InitCompletes)
        {
            return;
        }
        var flags = scenario.HideShow;
        Later("init", Started, _ =>
        {
            onInitComplete();
            for (int i = 0; i < flags.Count; i++)
            {
                onHideUnity(flags[i]);
            }
        });
    }

    public void ActivateApp() => ServiceJournal.Record(JournalService, "activateApp");

    /// <summary>Signs in; the answer carries the access token, which the client keeps for the graph requests.</summary>
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialAnswer> callback)
    {
        ArgumentNullException.ThrowIfNull(permissions);
        ArgumentNullException.ThrowIfNull(callback);
        const string call = "logInWithReadPermissions";
        ServiceJournal.Record(JournalService, call, ("permissions", string.Join(',', permissions)));
        var scripted = ReadScenario().Answer(call);
        var granted = permissions.ToArray();
        Later(call, () => SignIn(scripted, granted), callback);
    }

    public void RefreshCurrentAccessToken(Action<SocialAnswer> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        const string call = "refreshCurrentAccessToken";
        ServiceJournal.Record(JournalService, call);
        var scripted = ReadScenario().Answer(call);
        Later(call, () => Refresh(scripted), callback);
    }

    public void LogOut()
    {
        ServiceJournal.Record(JournalService, "logOut");
        _token = null;
        _userId = null;
    }

    public void FeedShare(string toId, Uri? link, string linkName, string linkCaption, string linkDescription, Uri? picture, string mediaSource, Action<SocialAnswer> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        const string call = "feedShare";
        ServiceJournal.Record(JournalService, call,
            ("toId", toId), ("link", link?.AbsoluteUri), ("linkName", linkName), ("linkCaption", linkCaption),
            ("linkDescription", linkDescription), ("picture", picture?.AbsoluteUri), ("mediaSource", mediaSource));
        Scripted(call, callback, Cancelled);
    }

    public void ShareLink(Uri? contentUrl, string contentTitle, string contentDescription, Uri? photoUrl, Action<SocialAnswer> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        const string call = "shareLink";
        ServiceJournal.Record(JournalService, call,
            ("contentURL", contentUrl?.AbsoluteUri), ("contentTitle", contentTitle), ("contentDescription", contentDescription),
            ("photoURL", photoUrl?.AbsoluteUri), ("mode", ShareDialogMode.ToString()));
        Scripted(call, callback, Cancelled);
    }

    public void AppRequest(string message, IReadOnlyList<string>? to, IReadOnlyList<string>? filters, IReadOnlyList<string>? excludeIds, int? maxRecipients, string data, string title, Action<SocialAnswer> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        const string call = "appRequest";
        ServiceJournal.Record(JournalService, call,
            ("message", message), ("to", List(to)), ("filters", List(filters)), ("excludeIds", List(excludeIds)),
            ("maxRecipients", maxRecipients?.ToString(CultureInfo.InvariantCulture)), ("data", data), ("title", title));
        Scripted(call, callback, Cancelled);
    }

    public void GetAppLink(Action<SocialAnswer> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ServiceJournal.Record(JournalService, "getAppLink");
        Scripted("getAppLink", callback, NoLink);
    }

    public void FetchDeferredAppLinkData(Action<SocialAnswer> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ServiceJournal.Record(JournalService, "fetchDeferredAppLinkData");
        Scripted("fetchDeferredAppLinkData", callback, NoLink);
    }

    /// <summary>An app event; the value to sum is journaled whenever it is given, 0 included.</summary>
    public void LogAppEvent(string name, float? valueToSum, IReadOnlyList<KeyValuePair<string, object?>>? parameters)
    {
        var args = new List<(string, string?)> { ("name", name) };
        if (valueToSum is { } value)
        {
            args.Add(("valueToSum", value.ToString(CultureInfo.InvariantCulture)));
        }
        AddParameters(args, parameters);
        ServiceJournal.Record(JournalService, "logAppEvent", args.ToArray());
    }

    public void LogPurchase(float amount, string currency, IReadOnlyList<KeyValuePair<string, object?>>? parameters)
    {
        var args = new List<(string, string?)> { ("amount", amount.ToString(CultureInfo.InvariantCulture)), ("currency", currency) };
        AddParameters(args, parameters);
        ServiceJournal.Record(JournalService, "logPurchase", args.ToArray());
    }

    /// <summary>
    /// A graph request: path (with its query) below the graph address, GET, POST (with the form) or
    /// DELETE. The reply's body is the raw result; a failed request also carries its error text.
    /// </summary>
    public void Graph(string query, WebMethod method, MultipartForm? form, Action<SocialAnswer> callback)
    {
        ArgumentNullException.ThrowIfNull(query);
        ArgumentNullException.ThrowIfNull(callback);
        var args = new List<(string, string?)> { ("path", query), ("method", method.ToString().ToUpperInvariant()) };
        if (form is not null)
        {
            foreach (var section in form.Sections)
            {
                args.Add(("form." + section.Name, section.Text ?? section.Bytes!.Length.ToString(CultureInfo.InvariantCulture) + " bytes"));
            }
        }
        ServiceJournal.Record(JournalService, "graph", args.ToArray());
        var url = GraphUrl + "/" + query.TrimStart('/');
        var www = method switch
        {
            WebMethod.Post when form is not null => WebRequest.Post(url, form),
            WebMethod.Post => WebRequest.Post(url, Array.Empty<byte>()),
            WebMethod.Delete => WebRequest.Delete(url),
            _ => WebRequest.Get(url),
        };
        www.MaxBodyBytes = MaxGraphReplyBytes;
        www.Timeout = GraphTimeoutSeconds;
        if (_token is not null)
        {
            www.SetRequestHeader("Authorization", "Bearer " + _token);
        }
        _graph.Add((www.Send(), "graph " + query, callback));
    }

    /// <summary>
    /// Hands every answer that is due to its callback: those asked for before this frame and the
    /// graph requests that have ended. Answers asked for by a callback wait for a later pump.
    /// Allocates nothing when nothing is pending.
    /// </summary>
    public void Pump()
    {
        int frame = Time.FrameCount;
        for (int i = 0; i < _due.Count; i++)
        {
            if (_due[i].Frame < frame)
            {
                _ready.Add(_due[i]);
                _due.RemoveAt(i--);
            }
        }
        for (int i = 0; i < _graph.Count; i++)
        {
            if (_graph[i].Request.IsDone)
            {
                _finished.Add(_graph[i]);
                _graph.RemoveAt(i--);
            }
        }
        try
        {
            for (int i = 0; i < _ready.Count; i++)
            {
                var (_, call, produce, callback) = _ready[i];
                Answer(call, callback, produce());
            }
            for (int i = 0; i < _finished.Count; i++)
            {
                var (www, call, callback) = _finished[i];
                Answer(call, callback, GraphAnswer(www));
                www.Dispose();
            }
        }
        finally
        {
            _ready.Clear();
            _finished.Clear();
        }
    }

    /// <summary>Drops every pending answer, a warning line each with the reason, and ends the graph requests still running.</summary>
    public void DropPending(string reason)
    {
        var dropped = _due.ToArray();
        _due.Clear();
        for (int i = 0; i < dropped.Length; i++)
        {
            var answer = dropped[i].Produce();
            ServiceJournal.Record(JournalService, "answer " + dropped[i].Call, ("result", answer.RawResult), ("error", answer.Error), ("postId", answer.PostId));
            EngineLog.Warning("The social network's answer to " + dropped[i].Call + " was dropped: " + reason);
        }
        for (int i = 0; i < _graph.Count; i++)
        {
            EngineLog.Warning("The social network's answer to " + SecretMask.Scrub(_graph[i].Call) + " was dropped: " + reason);
            _graph[i].Request.Dispose();
        }
        _graph.Clear();
    }

    static void Answer(string call, Action<SocialAnswer> callback, SocialAnswer answer)
    {
        ServiceJournal.Record(JournalService, "answer " + call, ("result", answer.RawResult), ("error", answer.Error), ("postId", answer.PostId));
        try
        {
            callback(answer);
        }
        catch (Exception e)
        {
            // One callback's failure must not cost the answers after it theirs.
            EngineLog.Error("A social client callback failed: " + SecretMask.Scrub(e.ToString()));
        }
    }

    void Later(string call, Func<SocialAnswer> produce, Action<SocialAnswer> callback) => _due.Add((Time.FrameCount, call, produce, callback));

    SocialAnswer Started()
    {
        IsInitialized = true;
        return new SocialAnswer(string.Empty, string.Empty, string.Empty);
    }

    /// <summary>The scenario's answer to the call when it gives one, else the built-in one, on a later frame.</summary>
    void Scripted(string call, Action<SocialAnswer> callback, SocialAnswer builtIn)
    {
        var scripted = ReadScenario().Answer(call);
        Later(call, () => scripted ?? builtIn, callback);
    }

    SocialAnswer SignIn(SocialAnswer? scripted, string[] granted)
    {
        if (scripted is { } given)
        {
            if (given.Error.Length == 0 && !IsCancelled(given.RawResult))
            {
                TakeToken(given.RawResult);
            }
            return given;
        }
        _token = MintToken();
        _userId = ReadScenario().UserId;
        return new SocialAnswer(TokenJson(granted), string.Empty, string.Empty);
    }

    SocialAnswer Refresh(SocialAnswer? scripted)
    {
        if (scripted is { } given)
        {
            if (given.Error.Length == 0 && _token is not null)
            {
                TakeToken(given.RawResult);
            }
            return given;
        }
        if (_token is null)
        {
            const string error = "There is no access token to refresh.";
            return new SocialAnswer(Json(("error", error)), error, string.Empty);
        }
        _token = MintToken();
        return new SocialAnswer(TokenJson(null), string.Empty, string.Empty);
    }

    static SocialAnswer GraphAnswer(WebRequest www)
    {
        if (www.Result == WebRequestResult.Success)
        {
            return new SocialAnswer(www.Text, string.Empty, string.Empty);
        }
        var body = www.Text;
        return new SocialAnswer(body.Length > 0 ? body : Json(("error", www.Error)), www.Error, string.Empty);
    }

    static string MintToken() => "desktop-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    string TokenJson(string[]? granted)
    {
        long expires = DateTimeOffset.UtcNow.Add(s_tokenLifetime).ToUnixTimeSeconds();
        return granted is null
            ? Json(("access_token", _token), ("user_id", _userId), ("expiration_timestamp", expires))
            : Json(("access_token", _token), ("user_id", _userId), ("granted_permissions", granted), ("declined_permissions", Array.Empty<string>()), ("expiration_timestamp", expires));
    }

    static string? List(IReadOnlyList<string>? items) => items is null ? null : string.Join(',', items);

    static void AddParameters(List<(string, string?)> args, IReadOnlyList<KeyValuePair<string, object?>>? parameters)
    {
        if (parameters is null)
        {
            return;
        }
        for (int i = 0; i < parameters.Count; i++)
        {
            var value = parameters[i].Value;
            args.Add(("param." + parameters[i].Key, value switch
            {
                null => null,
                bool b => b ? "true" : "false",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => value.ToString(),
            }));
        }
    }
}
