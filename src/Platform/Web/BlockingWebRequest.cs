namespace Platform.Web;

/// <summary>
/// A request answered on the calling thread, for the few callers that must have the answer before
/// they go on. It blocks for as long as the exchange takes: at most <see cref="Timeout"/> for its
/// turn among the running requests and the answer's head together, then at most
/// <see cref="ReadWriteTimeout"/> for reading its body. Redirects are not followed. It keeps the
/// bounds of <see cref="WebLimits"/> as every other request does: it counts as a running request
/// until its answer is closed, and its body may not pass the body limit.
/// </summary>
public sealed class BlockingWebRequest
{
    readonly CancellationTokenSource _abort = new();

    public BlockingWebRequest(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
    }

    public string Url { get; }

    public string Method { get; set; } = "POST";

    /// <summary>Sent exactly as given, with the body.</summary>
    public string? ContentType { get; set; }

    /// <summary>Milliseconds until the answer's head has arrived, the wait for a turn included.</summary>
    public int Timeout { get; set; } = 100000;

    /// <summary>Milliseconds the body read may take.</summary>
    public int ReadWriteTimeout { get; set; } = 300000;

    /// <summary>Sends the body (none when null) and waits for the answer, whatever its status.</summary>
    /// <exception cref="BlockingWebException">No answer came, or the address cannot be requested at all.</exception>
    public BlockingWebResponse GetResponse(byte[]? body)
    {
        var address = Parse(Url);
        long started = Environment.TickCount64;
        if (!WebTransport.Gate.Enter(Timeout))
        {
            throw new BlockingWebException("the request timed out waiting for its turn", null);
        }
        HttpRequestMessage? message = null;
        try
        {
            message = new HttpRequestMessage(new HttpMethod(Method), address);
            if (body is not null)
            {
                var content = new ByteArrayContent(body);
                if (ContentType is not null)
                {
                    content.Headers.TryAddWithoutValidation("Content-Type", ContentType);
                }
                message.Content = content;
            }
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token);
            if (Timeout > 0)
            {
                timeout.CancelAfter(TimeSpan.FromMilliseconds(Math.Max(1, Timeout - (Environment.TickCount64 - started))));
            }
            var response = WebTransport.Client.Send(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            return new BlockingWebResponse(response, ReadWriteTimeout, WebLimits.MaxBodyBytes, WebTransport.Gate);
        }
        catch (OperationCanceledException e)
        {
            WebTransport.Gate.Leave();
            throw new BlockingWebException(_abort.IsCancellationRequested ? "the request was aborted" : "the request timed out", e);
        }
        catch (Exception e) when (e is HttpRequestException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            WebTransport.Gate.Leave();
            throw new BlockingWebException(e.Message, e);
        }
        catch
        {
            WebTransport.Gate.Leave();
            throw;
        }
        finally
        {
            message?.Dispose();
        }
    }

    public void Abort() => _abort.Cancel();

    // A malformed address (a host that is no host name, a port past 65535, a scheme that is not
    // http or https) fails like any other request that gets no answer, before it takes a turn.
    static Uri Parse(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address))
        {
            throw new BlockingWebException("the address is not valid: " + url, null);
        }
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
        {
            throw new BlockingWebException("the scheme is not supported: " + address.Scheme, null);
        }
        return address;
    }
}
