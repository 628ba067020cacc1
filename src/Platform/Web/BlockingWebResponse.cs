namespace Platform.Web;

/// <summary>
/// The answer to a <see cref="BlockingWebRequest"/>: status and headers at once, the body read on
/// demand from its stream. Reads block the calling thread, each at most the request's read-write time-out.
/// </summary>
public sealed class BlockingWebResponse : IDisposable
{
    readonly HttpResponseMessage _response;
    readonly Dictionary<string, string> _headers;
    readonly List<string> _headerNames;
    readonly CancellationTokenSource _readTimeout;
    Stream? _stream;

    internal BlockingWebResponse(HttpResponseMessage response, int readWriteTimeout)
    {
        _response = response;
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

    /// <summary>The whole body, however it was framed.</summary>
    public byte[] ReadToEnd()
    {
        using var buffer = new MemoryStream();
        try
        {
            GetResponseStream().CopyTo(buffer);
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
        _readTimeout.Dispose();
        _stream?.Dispose();
        _response.Dispose();
    }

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
