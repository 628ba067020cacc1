using System.Collections;
using System.Text;
using Host.App;
using Platform.Engine;
using Platform.Scripting;
using Platform.Web;

namespace Norvale.Net;

/// <summary>
/// The HTTP requests of the scripts and of the host. Requests run as routines on the shared runner;
/// their replies are queued and handed out once per frame by <see cref="releaseMessage"/>, which the
/// run state calls after the TCP tick, so a reply always reaches its subscribers in a later frame
/// than the request, on the main thread, in the order the requests finished. Nothing is retried,
/// signed or cached, and the client adds no header of its own. Main thread only.
/// </summary>
[ScriptVisible]
public sealed partial class ZentiroHttpClient
{
    /// <summary>A reply: <paramref name="json"/> is the text, or the byte array of a byte reply.</summary>
    public delegate void HttpEventHandler(string id, object json);

    public delegate void HttpErrorDelegate(string id, string err);

    public delegate void NetDetectionHandler(string res);

    const string ErrorPrefix = "error:";
    const string RedirectPrefix = "redirect:";
    const string ErrorText = "HttpClient error : ";

    /// <summary>Never raised by the client itself; while it has a subscriber, a refused form POST queues an error reply.</summary>
    public HttpErrorDelegate? HttpErrorHandler;

    readonly List<HttpResponseOwner> m_pMessageList1 = new();
    readonly List<HttpResponseOwner> m_pMessageList2 = new();
    int m_iCurrentMessageList = 1;

    /// <summary>Raised with each text reply.</summary>
    public HttpEventHandler? ReceiveHttpHandler;

    /// <summary>Raised with each byte reply.</summary>
    public HttpEventHandler? ReceiveHttpBytesHandler;

    /// <summary>Raised by the network-check view with its result.</summary>
    public NetDetectionHandler? ReceiveNetDetectionHandler;

    /// <summary>Free for the scripts; the client never reads them.</summary>
    public string __id = string.Empty;

    public string __name = string.Empty;

    static ZentiroHttpClient? m_pInstance;

    /// <summary>Seconds each web request may take (the scripts' requests, the host's uploads, the redirect probe).</summary>
    internal static int RequestTimeoutSeconds { get; set; } = 30;

    /// <summary>
    /// Seconds the redirect probe may take. It had none of its own, which let a server that never
    /// answers keep the probe alive for good; it now has the same limit as every other request.
    /// </summary>
    internal static int RedirectTimeoutSeconds { get; set; } = 30;

    /// <summary>Milliseconds the blocking form POST waits for the answer's head, and again for its body.</summary>
    internal static int PostTimeoutMilliseconds { get; set; } = 20000;

    public static ZentiroHttpClient getInstance() => m_pInstance ??= new ZentiroHttpClient();

    /// <summary>Entries waiting for the next release, for tests.</summary>
    internal int QueuedCount => m_pMessageList1.Count + m_pMessageList2.Count;

    /// <summary>GET of the request address, "?" (always) and the argument text.</summary>
    public void get(ZentiroHttpArgument argument)
    {
        ArgumentNullException.ThrowIfNull(argument);
        var url = argument.RequestAddress + "?" + argument.ArgumentText;
        RoutineManager.AddRoutine(request(argument.CommandID, WebRequest.Get(url), false));
    }

    /// <summary>GET of the address unchanged.</summary>
    public void get(string cmd, string url)
    {
        RoutineManager.AddRoutine(request(cmd, WebRequest.Get(url), false));
    }

    /// <summary>POST of one unnamed multipart text section holding the argument text; no "?" part.</summary>
    public void post(ZentiroHttpArgument argument)
    {
        ArgumentNullException.ThrowIfNull(argument);
        var form = new MultipartForm();
        form.AddText(null, argument.ArgumentText, "text/plain; encoding=" + Encoding.UTF8.WebName);
        RoutineManager.AddRoutine(request(argument.CommandID, WebRequest.Post(argument.RequestAddress, form), false));
    }

    /// <summary>POST of exactly these bytes with no content type; the reply always comes as bytes.</summary>
    public void post(string id, string url, byte[] data)
    {
        RoutineManager.AddRoutine(request(id, WebRequest.Post(url, data ?? Array.Empty<byte>()), true));
    }

    /// <summary>The blocking form POST, started on the runner: the main thread waits for its answer.</summary>
    public void postChinese(ZentiroHttpArgument argument)
    {
        RoutineManager.AddRoutine(HttpPostRequest(argument));
    }

    /// <summary>Probes the address with a HEAD that follows no redirect; the reply under "redirect:" + id is where it points.</summary>
    public void getRedirectURL(string cmd, string url)
    {
        RoutineManager.AddRoutine(requestRedirectURL(cmd, url));
    }

    /// <summary>Does nothing: the scripts call it to check the binding.</summary>
    public void TestLuaToCs(object? a, object? b)
    {
    }

    /// <summary>Sends the prepared request and queues its reply under <paramref name="id"/>: bytes when <paramref name="isByte"/>, else by the reply rule.</summary>
    public IEnumerator request(string id, WebRequest www, bool isByte)
    {
        ArgumentNullException.ThrowIfNull(www);
        www.Timeout = RequestTimeoutSeconds;
        yield return www.Send();
        requestFinish(id, www, isByte);
        www.Dispose();
    }

    /// <summary>Sends the prepared request and calls back; nothing is queued. A missing callback is skipped.</summary>
    public IEnumerator request(WebRequest www, Action<WebRequest>? succAc, Action<WebRequest>? failedAc)
    {
        ArgumentNullException.ThrowIfNull(www);
        www.Timeout = RequestTimeoutSeconds;
        yield return www.Send();
        try
        {
            if (IsFailure(www))
            {
                failedAc?.Invoke(www);
            }
            else
            {
                succAc?.Invoke(www);
            }
        }
        finally
        {
            www.Dispose();
        }
    }

    [ScriptHidden]
    public IEnumerator requestRedirectURL(string id, string url)
    {
        var www = WebRequest.Head(url);
        www.RedirectLimit = 0;
        www.Timeout = RedirectTimeoutSeconds;
        yield return www.Send();
        // Whatever the outcome: a failed probe answers the address itself.
        var result = www.GetResponseHeader("Location") ?? url;
        pushList(new HttpResponseOwner(RedirectPrefix + id, result));
        www.Dispose();
    }

    /// <summary>The reply rule: a failure as a text entry under "error:" + id; bytes when asked for or when the answer carries a Content-Disposition; text otherwise.</summary>
    [ScriptHidden]
    public void requestFinish(string id, WebRequest www, bool isByte)
    {
        if (IsFailure(www))
        {
            pushList(new HttpResponseOwner(ErrorPrefix + id, ErrorText + www.Error));
            Logger.Warning("HttpClient request error : " + www.Error);
            return;
        }
        if (isByte || www.GetResponseHeader("CONTENT-DISPOSITION") is not null)
        {
            pushList(new HttpResponseOwner(id, www.Bytes));
            return;
        }
        pushList(new HttpResponseOwner(id, www.Text));
    }

    [ScriptHidden]
    public void requestHandler(string id, string error, string resultContent)
    {
        if (!string.IsNullOrEmpty(error))
        {
            Logger.Error("requestHandler " + error);
            return;
        }
        pushList(new HttpResponseOwner(id, resultContent ?? string.Empty));
    }

    [ScriptHidden]
    public void requestHandler(string id, string error, byte[] resultContent)
    {
        if (!string.IsNullOrEmpty(error))
        {
            Logger.Error("requestHandler " + error);
            return;
        }
        pushList(new HttpResponseOwner(id, resultContent ?? Array.Empty<byte>()));
    }

    /// <summary>Queues an entry for the next release.</summary>
    [ScriptHidden]
    public void pushList(HttpResponseOwner result)
    {
        ArgumentNullException.ThrowIfNull(result);
        CurrentList.Add(result);
    }

    /// <summary>
    /// The per-frame release. The current list is taken and the other made current first, so entries
    /// queued by subscribers during this release wait for the next one. Each entry leaves its list
    /// before it is raised: a subscriber error ends this release, the entries behind the failing one
    /// go back to the front of the current list for the next release, and the failing one is not
    /// raised again. A text entry goes to <see cref="ReceiveHttpHandler"/>, a byte entry to
    /// <see cref="ReceiveHttpBytesHandler"/>; an entry whose event has no subscriber is dropped.
    /// </summary>
    public void releaseMessage()
    {
        var taken = CurrentList;
        m_iCurrentMessageList = m_iCurrentMessageList == 1 ? 2 : 1;
        int count = taken.Count;
        if (count == 0)
        {
            return;
        }
        int next = 0;
        try
        {
            while (next < count)
            {
                var entry = taken[next];
                next++;
                Deliver(entry);
            }
        }
        finally
        {
            if (next < count)
            {
                CurrentList.InsertRange(0, taken.GetRange(next, count - next));
            }
            taken.Clear();
        }
    }

    /// <summary>Puts the single client back to its first state, for tests.</summary>
    internal static void ResetForTests()
    {
        m_pInstance = null;
        RequestTimeoutSeconds = 30;
        RedirectTimeoutSeconds = 30;
        PostTimeoutMilliseconds = 20000;
    }

    List<HttpResponseOwner> CurrentList => m_iCurrentMessageList == 1 ? m_pMessageList1 : m_pMessageList2;

    void Deliver(HttpResponseOwner entry)
    {
        if (entry.Data is { } data)
        {
            // Byte replies follow their own event: they are not dropped for want of a text subscriber.
            ReceiveHttpBytesHandler?.Invoke(entry.CmdId, data);
            return;
        }
        ReceiveHttpHandler?.Invoke(entry.CmdId, entry.Result);
    }

    static bool IsFailure(WebRequest www) => www.Result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError;
}
