using System.Globalization;

namespace Platform.Web;

// Downloads whose body goes to a file as it arrives instead of into memory (videos and other large
// files). Only a successful answer's body goes there: an error answer's body is read into memory as
// usual, so its text stays readable. Written on the exchange's thread, like every result field.
public sealed partial class WebRequest
{
    /// <summary>1 GiB: far above a video a script plays, and a bound on what a server can make the app write.</summary>
    public const long DefaultMaxFileBytes = 1L << 30;

    // Copies go through a buffer of this size; the file never holds less than what has arrived.
    const int FileChunkBytes = 64 * 1024;

    string? _bodyFile;
    long _maxFileBytes = DefaultMaxFileBytes;

    /// <summary>
    /// A GET whose successful body is written to <paramref name="path"/> (created, or truncated) as
    /// it arrives; <see cref="Bytes"/> stays empty. A request that fails after the file was begun
    /// removes it, so the file exists only after a whole body. The caller moves it into place.
    /// </summary>
    public static WebRequest GetToFile(string url, string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new WebRequest(url, WebMethod.Get) { _bodyFile = Path.GetFullPath(path) };
    }

    /// <summary>Where a successful body is written; none for a request that keeps its body in memory.</summary>
    public string? BodyFile => _bodyFile;

    /// <summary>The most bytes the body file may take; a longer body, or one that announces more, fails the request.</summary>
    public long MaxFileBytes
    {
        get => _maxFileBytes;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maxFileBytes = value;
        }
    }

    async Task ReadBodyToFile(HttpContent content, CancellationToken token)
    {
        long announced = content.Headers.ContentLength ?? -1;
        if (announced > _maxFileBytes)
        {
            Fail(FileTooLarge());
            return;
        }
        Interlocked.Exchange(ref _expected, announced);
        var path = _bodyFile!;
        bool complete = false;
        try
        {
            var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, FileChunkBytes, useAsync: true);
                await using (file.ConfigureAwait(false))
                {
                    var chunk = new byte[FileChunkBytes];
                    long written = 0;
                    while (true)
                    {
                        int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
                        if (n == 0)
                        {
                            break;
                        }
                        if (written + n > _maxFileBytes)
                        {
                            Fail(FileTooLarge());
                            return;
                        }
                        await file.WriteAsync(chunk.AsMemory(0, n), token).ConfigureAwait(false);
                        written += n;
                        Interlocked.Add(ref _received, n);
                    }
                }
            }
            complete = true;
            _result = WebRequestResult.Success;
        }
        finally
        {
            if (!complete)
            {
                DeleteBodyFile(path);
            }
        }
    }

    string FileTooLarge() => "Reply body over the file limit of " + _maxFileBytes.ToString(CultureInfo.InvariantCulture) + " bytes";

    static void DeleteBodyFile(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The request has failed already; a partial file the caller never moves is the smaller problem.
        }
    }
}
