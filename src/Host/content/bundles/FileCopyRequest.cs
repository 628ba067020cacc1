using Platform.Engine;

namespace Parcelio;

/// <summary>
/// The request that copies a packaged file to a writable path, behind the polled interface of a web
/// request (done flag and error). The packaged folder is a plain folder on the desktop, so the copy
/// is made at once; callers still poll, as they would for a request that takes frames. The address
/// is a bare path or a "file:" address.
/// </summary>
public sealed class FileCopyRequest
{
    FileCopyRequest(string url, string savePath)
    {
        Url = url;
        SavePath = savePath;
    }

    public string Url { get; }

    public string SavePath { get; }

    public bool IsDone { get; private set; }

    /// <summary>Why the copy failed; null after success.</summary>
    public string? Error { get; private set; }

    public static FileCopyRequest Start(string url, string savePath)
    {
        var request = new FileCopyRequest(url, savePath);
        request.Run();
        return request;
    }

    void Run()
    {
        try
        {
            var source = ToLocalPath(Url);
            if (source is null)
            {
                Error = $"Only packaged files can be copied, not '{Url}'.";
            }
            else if (!File.Exists(source))
            {
                Error = $"File not found: {source}";
            }
            else
            {
                // Copied beside the target, flushed and moved into place, so neither a failed copy
                // nor a power loss leaves half a file under the target's name.
                AtomicFile.Copy(source, SavePath, flushToDisk: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UriFormatException)
        {
            Error = e.Message;
        }
        IsDone = true;
    }

    static string? ToLocalPath(string url)
    {
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            var uri = new Uri(url);
            return uri.IsFile ? uri.LocalPath : null;
        }
        if (url.Contains("://", StringComparison.Ordinal))
        {
            return null;
        }
        return url;
    }
}
