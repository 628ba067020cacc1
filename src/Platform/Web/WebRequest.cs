using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Platform.Engine;
using Platform.Scripting;

namespace Platform.Web;

/// <summary>
/// An asynchronous HTTP request for main-thread code: prepared, sent, then polled (a routine yields
/// it and resumes in the first frame that finds it done). The exchange runs on the thread pool;
/// the result fields are written there before <see cref="IsDone"/> turns true and never after, so
/// the main thread reads them without locks once it has seen it done. It keeps the bounds of
/// <see cref="WebLimits"/>: a sent request may wait its turn before it runs, and a reply body
/// longer than the limit ends it with an error. Headers set with <see cref="SetRequestHeader"/>
/// go no further than the host they were meant for (see <see cref="KeepsOwnHeaders"/>).
/// </summary>
[ScriptVisible]
public sealed partial class WebRequest : IWaitable, IDisposable
{
    /// <summary>Redirects followed when nothing else is set.</summary>
    public const int DefaultRedirectLimit = 32;

    /// <summary>Standard request headers that carry nothing of the caller's identity, and so follow a redirect anywhere.</summary>
    static readonly HashSet<string> s_neutralHeaders = new(StringComparer.OrdinalIgnoreCase)
    {
        "Accept",
        "Accept-Charset",
        "Accept-Encoding",
        "Accept-Language",
        "Cache-Control",
        "Content-Language",
        "Content-Type",
        "Pragma",
        "User-Agent",
    };

    readonly List<KeyValuePair<string, string>> _requestHeaders = new();
    readonly CancellationTokenSource _cancel = new();
    Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    byte[] _bytes = Array.Empty<byte>();
    string? _text;
    string _error = string.Empty;
    WebRequestResult _result;
    long _responseCode;
    long _received;
    long _expected = -1;
    long _bodyLimit = WebLimits.DefaultMaxBodyBytes;
    long _maxBodyBytes = long.MaxValue;
    int _sent;
    int _started;
    int _aborted;
    volatile bool _done;

    public WebRequest(string url, WebMethod method)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        Method = method;
    }

    WebRequest(string url, WebMethod method, byte[]? uploadBytes, MultipartForm? form) : this(url, method)
    {
        UploadBytes = uploadBytes;
        Form = form;
    }

    public static WebRequest Get(string url) => new(url, WebMethod.Get);

    public static WebRequest Head(string url) => new(url, WebMethod.Head);

    /// <summary>A body-less DELETE.</summary>
    [ScriptHidden]
    public static WebRequest Delete(string url) => new(url, WebMethod.Delete);

    /// <summary>A POST of exactly these bytes; no content type is set unless a header says so.</summary>
    public static WebRequest Post(string url, byte[] body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return new WebRequest(url, WebMethod.Post, body, null);
    }

    public static WebRequest Post(string url, MultipartForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new WebRequest(url, WebMethod.Post, null, form);
    }

    public string Url { get; }

    public WebMethod Method { get; }

    public byte[]? UploadBytes { get; }

    public MultipartForm? Form { get; }

    /// <summary>Seconds the whole exchange may take, body included, counted from when it starts running; 0 waits for ever.</summary>
    public int Timeout { get; set; }

    /// <summary>
    /// This request's own bound on its reply body, for callers that know their answers are small
    /// (a picture, a short JSON text); it can only lower <see cref="WebLimits.MaxBodyBytes"/>, never lift it.
    /// </summary>
    [ScriptHidden]
    public long MaxBodyBytes
    {
        get => Math.Min(_maxBodyBytes, WebLimits.MaxBodyBytes);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maxBodyBytes = value;
        }
    }

    /// <summary>Redirects followed; 0 hands back the redirect answer itself.</summary>
    public int RedirectLimit { get; set; } = DefaultRedirectLimit;

    public bool IsDone => _done;

    public WebRequestResult Result => _done ? _result : WebRequestResult.InProgress;

    /// <summary>Why the request failed; empty on success.</summary>
    public string Error => _done ? _error : string.Empty;

    /// <summary>The answer's status code; 0 when no answer came.</summary>
    public long ResponseCode => _done ? _responseCode : 0;

    /// <summary>The answer's headers, names compared without regard to letter case; multiple values joined by ", ".</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => _responseHeaders;

    /// <summary>The body as received (the library has undone any chunking).</summary>
    public byte[] Bytes => _done ? _bytes : Array.Empty<byte>();

    /// <summary>The body as UTF-8 text.</summary>
    public string Text => _done ? _text ??= Encoding.UTF8.GetString(_bytes) : string.Empty;

    /// <summary>0 to 1; stays 0 until the end when the answer announced no length.</summary>
    public float DownloadProgress
    {
        get
        {
            if (_done)
            {
                return 1;
            }
            long expected = Interlocked.Read(ref _expected);
            return expected > 0 ? (float)Math.Min(1.0, Interlocked.Read(ref _received) / (double)expected) : 0;
        }
    }

    public float UploadProgress => _done || Volatile.Read(ref _sent) == 1 ? 1 : 0;

    public long DownloadedBytes => Interlocked.Read(ref _received);

    public string? GetResponseHeader(string name) => _responseHeaders.TryGetValue(name, out var value) ? value : null;

    /// <summary>Adds a request header (content headers go onto the body).</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        if (Volatile.Read(ref _started) == 1)
        {
            throw new InvalidOperationException("the request has been sent already");
        }
        _requestHeaders.Add(new KeyValuePair<string, string>(name, value));
    }

    /// <summary>
    /// Starts the exchange on the thread pool and answers this request, ready to be waited on. While
    /// <see cref="WebLimits.MaxRunningRequests"/> others run, it waits for its turn first.
    /// </summary>
    public WebRequest Send()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1)
        {
            throw new InvalidOperationException("a web request is sent once");
        }
        _bodyLimit = MaxBodyBytes;
        // The place in line is taken here, on the sending thread, so requests run in the order they
        // were sent; the exchange itself goes to the thread pool.
        var turn = WebTransport.Gate.EnterAsync(_cancel.Token);
        _ = Task.Run(() => Run(turn));
        return this;
    }

    /// <summary>Ends a running exchange as a connection error.</summary>
    public void Abort()
    {
        if (_done)
        {
            return;
        }
        Volatile.Write(ref _aborted, 1);
        _cancel.Cancel();
    }

    /// <summary>Ends the exchange if it still runs; what was received stays readable.</summary>
    public void Dispose()
    {
        Abort();
    }

    async Task Run(Task turn)
    {
        var token = _cancel.Token;
        bool entered = false;
        try
        {
            await turn.ConfigureAwait(false);
            entered = true;
            // The time-out starts with the exchange: a request is not failed for the queue in front of it.
            if (Timeout > 0)
            {
                _cancel.CancelAfter(TimeSpan.FromSeconds(Timeout));
            }
            await Exchange(token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            Fail(Volatile.Read(ref _aborted) == 1 ? "Request aborted" : "Request timeout");
        }
        catch (HttpRequestException e)
        {
            Fail("Cannot connect to destination host: " + e.Message);
        }
        catch (Exception e)
        {
            Fail(e.Message);
        }
        finally
        {
            if (entered)
            {
                WebTransport.Gate.Leave();
            }
            _done = true;
        }
    }

    async Task Exchange(CancellationToken token)
    {
        var url = new Uri(Url, UriKind.Absolute);
        var method = ToHttpMethod(Method);
        bool withBody = Method == WebMethod.Post;
        bool ownHeaders = true;
        bool bodyDropped = false;
        int followed = 0;
        while (true)
        {
            using var message = new HttpRequestMessage(method, url);
            if (withBody)
            {
                message.Content = CreateContent();
            }
            AddRequestHeaders(message, ownHeaders, bodyDropped);
            using var response = await WebTransport.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            Volatile.Write(ref _sent, 1);
            int code = (int)response.StatusCode;
            if (IsRedirect(code) && RedirectLimit > 0 && response.Headers.Location is { } location)
            {
                if (followed >= RedirectLimit)
                {
                    _responseCode = code;
                    Fail("Redirect limit exceeded");
                    return;
                }
                followed++;
                var next = location.IsAbsoluteUri ? location : new Uri(url, location);
                // Once dropped, they stay dropped: a later hop back to the first host does not bring them again.
                ownHeaders = ownHeaders && KeepsOwnHeaders(url, next);
                url = next;
                // 301, 302 and 303 turn a POST into a body-less GET, as browsers do; 307 and 308 resend it.
                if (code is 301 or 302 or 303 && method != HttpMethod.Head)
                {
                    method = HttpMethod.Get;
                    bodyDropped |= withBody;
                    withBody = false;
                }
                continue;
            }
            _responseCode = code;
            _responseHeaders = ReadHeaders(response);
            if (_bodyFile is not null && code < 400 && method != HttpMethod.Head)
            {
                await ReadBodyToFile(response.Content, token).ConfigureAwait(false);
                return;
            }
            if (method != HttpMethod.Head)
            {
                long announced = response.Content.Headers.ContentLength ?? -1;
                if (announced > _bodyLimit)
                {
                    Fail(TooLarge());
                    return;
                }
                Interlocked.Exchange(ref _expected, announced);
                var body = await ReadBody(response.Content, token).ConfigureAwait(false);
                if (body is null)
                {
                    Fail(TooLarge());
                    return;
                }
                _bytes = body;
            }
            if (code >= 400)
            {
                _result = WebRequestResult.ProtocolError;
                _error = "HTTP/" + response.Version.ToString(2) + " " + code.ToString(CultureInfo.InvariantCulture) + " " + (response.ReasonPhrase ?? string.Empty);
            }
            else
            {
                _result = WebRequestResult.Success;
            }
            return;
        }
    }

    /// <summary>
    /// The body as it arrives, or none once it passes the limit (the rest is not read, and the
    /// connection goes with the reply). The buffer grows with what has arrived, never with what the
    /// reply announced: a length header alone reserves nothing.
    /// </summary>
    async Task<byte[]?> ReadBody(HttpContent content, CancellationToken token)
    {
        var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var buffer = new MemoryStream();
            var chunk = new byte[16384];
            while (true)
            {
                int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
                if (n == 0)
                {
                    break;
                }
                if (buffer.Length + n > _bodyLimit)
                {
                    return null;
                }
                buffer.Write(chunk, 0, n);
                Interlocked.Add(ref _received, n);
            }
            return buffer.ToArray();
        }
    }

    string TooLarge() => "Reply body over the limit of " + _bodyLimit.ToString(CultureInfo.InvariantCulture) + " bytes";

    void Fail(string error)
    {
        _result = WebRequestResult.ConnectionError;
        _error = error;
    }

    HttpContent? CreateContent()
    {
        if (Form is not null)
        {
            return Form.CreateContent();
        }
        return UploadBytes is null ? null : new ByteArrayContent(UploadBytes);
    }

    /// <summary>
    /// The caller's headers for one hop: all of them while the request stays with the host it was
    /// made for, only the neutral standard ones after it was sent elsewhere, and no content header
    /// once a redirect has dropped the body.
    /// </summary>
    void AddRequestHeaders(HttpRequestMessage message, bool ownHeaders, bool bodyDropped)
    {
        for (int i = 0; i < _requestHeaders.Count; i++)
        {
            var (name, value) = (_requestHeaders[i].Key, _requestHeaders[i].Value);
            if (!ownHeaders && !s_neutralHeaders.Contains(name))
            {
                continue;
            }
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                if (bodyDropped)
                {
                    continue;
                }
                message.Content ??= new ByteArrayContent(Array.Empty<byte>());
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }
    }

    /// <summary>
    /// Whether the caller's own headers (cookies, authorisation and the like) may follow a redirect
    /// from <paramref name="from"/> to <paramref name="to"/>: only to the same host, and never from
    /// https down to http, where anyone on the way could read them.
    /// </summary>
    internal static bool KeepsOwnHeaders(Uri from, Uri to) =>
        string.Equals(from.IdnHost, to.IdnHost, StringComparison.OrdinalIgnoreCase)
        && !(from.Scheme == Uri.UriSchemeHttps && to.Scheme != Uri.UriSchemeHttps);

    static Dictionary<string, string> ReadHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Collect(response.Headers, headers);
        Collect(response.Content.Headers, headers);
        return headers;
    }

    static void Collect(HttpHeaders from, Dictionary<string, string> into)
    {
        foreach (var header in from.NonValidated)
        {
            into[header.Key] = header.Value.ToString();
        }
    }

    static bool IsRedirect(int code) => code is 301 or 302 or 303 or 307 or 308;

    static HttpMethod ToHttpMethod(WebMethod method) => method switch
    {
        WebMethod.Post => HttpMethod.Post,
        WebMethod.Head => HttpMethod.Head,
        WebMethod.Delete => HttpMethod.Delete,
        _ => HttpMethod.Get,
    };
}
