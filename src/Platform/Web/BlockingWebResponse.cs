namespace Platform.Web;

/// <summary>
/// The answer to a <see cref="BlockingWebRequest"/>: status and headers at once, the body read on
/// demand from its stream. Reads block the calling thread, each at most the request's read-write
/// time-out. The request counts as running until this answer is closed.
/// </summary>
public sealed class BlockingWebResponse : IDisposable
{
    readonly HttpResponseMessage _response;
    readonly Dictionary<string, string> _headers;
    readonly List<string> _headerNames;
    readonly CancellationTokenSource _readTimeout;
    readonly long _bodyLimit;
    readonly RequestGate _gate;
    Stream? _stream;
    int _disposed;

    internal BlockingWebResponse(HttpResponseMessage response, int readWriteTimeout, long bodyLimit, RequestGate gate)
    {
        _response = response;
        _bodyLimit = bodyLimit;
        _gate = gate;
        _headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        _headerNames = new List<string>();
        Collect(response.Headers.NonValidated);
        Collect(response.Content.Headers.NonValidated);
        _readTimeout = new CancellationTokenSource();
        if (readWriteTimeout > 0)
        {
            // A stalled body read ends when the answer is torn down under it.
            _readTimeout.Token.Register(static r => ((HttpResponseMessage)r!).Dispose(), response);
            _readTimeout.CancelAfter(readWriteTimeout);
        }
    }

    public int StatusCode => (int)_response.StatusCode;

    public string StatusDescription => _response.ReasonPhrase ?? string.Empty;

    /// <summary>The header names as the server wrote them, in order.</summary>
    public IReadOnlyList<string> HeaderNames => _headerNames;

    /// <summary>The announced body length; -1 when none was announced (a chunked answer).</summary>
    public long ContentLength => _response.Content.Headers.ContentLength ?? -1;

    public string? GetHeader(string name) => _headers.TryGetValue(name, out var value) ? value : null;

    public Stream GetResponseStream() => _stream ??= _response.Content.ReadAsStream();

    /// <summary>
    /// The whole body, however it was framed. The buffer grows with what arrives, never with what the
    /// answer announced; past the body limit the reading stops.
    /// </summary>
    /// <exception cref="BlockingWebException">The body broke off, took too long, or passed the limit.</exception>
    public byte[] ReadToEnd()
    {
        if (ContentLength > _bodyLimit)
        {
            throw new BlockingWebException(TooLarge(), null);
        }
        using var buffer = new MemoryStream();
        try
        {
            var stream = GetResponseStream();
            var chunk = new byte[16384];
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + n > _bodyLimit)
                {
                    throw new BlockingWebException(TooLarge(), null);
                }
                buffer.Write(chunk, 0, n);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or HttpRequestException)
        {
            throw new BlockingWebException("reading the answer failed: " + e.Message, e);
        }
        return buffer.ToArray();
    }

    public void Close() => Dispose();

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
        {
            return;
        }
        _readTimeout.Dispose();
        _stream?.Dispose();
        _response.Dispose();
        _gate.Leave();
    }

    string TooLarge() => "the answer's body is over the limit of " + _bodyLimit.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes";

    void Collect(System.Net.Http.Headers.HttpHeadersNonValidated headers)
    {
        foreach (var header in headers)
        {
            if (_headers.TryAdd(header.Key, header.Value.ToString()))
            {
                _headerNames.Add(header.Key);
            }
        }
    }
}
