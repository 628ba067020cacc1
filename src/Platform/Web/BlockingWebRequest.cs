namespace Platform.Web;

/// <summary>
/// A request answered on the calling thread, for the few callers that must have the answer before
/// they go on. It blocks for as long as the exchange takes, at most <see cref="Timeout"/> for the
/// answer's head and <see cref="ReadWriteTimeout"/> for reading its body. Redirects are not followed.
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

    /// <summary>Milliseconds until the answer's head has arrived.</summary>
    public int Timeout { get; set; } = 100000;

    /// <summary>Milliseconds the body read may take.</summary>
    public int ReadWriteTimeout { get; set; } = 300000;

    /// <summary>Sends the body (none when null) and waits for the answer, whatever its status.</summary>
    /// <exception cref="BlockingWebException">No answer came.</exception>
    public BlockingWebResponse GetResponse(byte[]? body)
    {
        var message = new HttpRequestMessage(new HttpMethod(Method), Url);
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
            timeout.CancelAfter(Timeout);
        }
        try
        {
            var response = WebTransport.Client.Send(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            return new BlockingWebResponse(response, ReadWriteTimeout);
        }
        catch (OperationCanceledException e)
        {
            throw new BlockingWebException(_abort.IsCancellationRequested ? "the request was aborted" : "the request timed out", e);
        }
        catch (HttpRequestException e)
        {
            throw new BlockingWebException(e.Message, e);
        }
        finally
        {
            message.Dispose();
        }
    }

    public void Abort() => _abort.Cancel();
}
