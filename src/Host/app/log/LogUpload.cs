using System.Collections;
using Norvale;
using Norvale.Net;
using Platform.Web;

namespace Host.App;

/// <summary>
/// The log uploads that <see cref="GameLogUtil"/> and <see cref="ADLocalLog"/> share: a whole file or
/// a byte range of it, sent as a multipart form with one file section through the HTTP client, so
/// the server's answer reaches the scripts as an HTTP reply under the id (or "error:" + id). The file
/// must lie in the data or cache folder (<see cref="ScriptPaths"/>) and is read whole into memory,
/// up to <see cref="MaxUploadBytes"/>. Main thread only.
/// </summary>
internal static class LogUpload
{
    /// <summary>64 MiB: many days of log lines, and a bound on what one upload holds in memory.</summary>
    public const int MaxUploadBytes = 64 << 20;

    /// <summary>The section's content type; odd for a file section, but it is what the log servers are sent.</summary>
    const string SectionContentType = "multipart/form-data";

    /// <summary>Uploads the whole file; false (logged) when it is missing, outside the folders or too large.</summary>
    public static bool SendFile(string id, string url, string filepath, string fieldname, Action<string>? beforeRead)
    {
        if (!ScriptPaths.TryResolve(filepath, out var full))
        {
            Logger.Error("SendFileToServer error: the path '" + filepath + "' is outside the app's data and cache folders.");
            return false;
        }
        if (!File.Exists(full))
        {
            return false;
        }
        beforeRead?.Invoke(filepath);
        byte[] bytes;
        try
        {
            using var file = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (file.Length > MaxUploadBytes)
            {
                Logger.Error("SendFileToServer error: the file is larger than " + MaxUploadBytes + " bytes.");
                return false;
            }
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error("SendFileToServer error: " + e.Message);
            return false;
        }
        Start(id, url, Path.GetFileName(filepath).Trim(), fieldname, bytes, successLine: null);
        return true;
    }

    /// <summary>Uploads the bytes [start, end) of the file; false (logged) on a range, file or read error.</summary>
    public static bool SendSegment(string id, string url, string filepath, int start, int end, string fieldname, Action<string>? beforeRead)
    {
        if (start < 0 || end <= start)
        {
            Logger.Error("SendFileSegmentToServer error: start is less then 0 or end start more than end.");
            return false;
        }
        if (!ScriptPaths.TryResolve(filepath, out var full))
        {
            Logger.Error("SendFileSegmentToServer error: the path '" + filepath + "' is outside the app's data and cache folders.");
            return false;
        }
        if (!File.Exists(full))
        {
            Logger.Error("SendFileSegmentToServer error: File not found.");
            return false;
        }
        if (end - start > MaxUploadBytes)
        {
            Logger.Error("SendFileSegmentToServer error: the range is larger than " + MaxUploadBytes + " bytes.");
            return false;
        }
        beforeRead?.Invoke(filepath);
        byte[] bytes;
        try
        {
            using var file = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (file.Length < end)
            {
                Logger.Error("SendFileSegmentToServer error: endindex more than file length.");
                return false;
            }
            bytes = new byte[end - start];
            file.Position = start;
            // One read may answer fewer bytes than asked; a short range would go out as if whole.
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A part of the range must not be sent as the range.
            Logger.Error("SendFileSegmentToServer error: " + e.Message);
            return false;
        }
        Start(id, url, Path.GetFileName(filepath).Trim(), fieldname, bytes, successLine: "send log success");
        return true;
    }

    static void Start(string id, string url, string fileName, string fieldname, byte[] bytes, string? successLine)
    {
        var form = new MultipartForm();
        form.AddFile(fieldname ?? string.Empty, fileName, SectionContentType, bytes);
        RoutineManager.AddRoutine(Upload(id, WebRequest.Post(url, form), successLine));
    }

    // The success line waits for the server's answer: nothing is reported sent before it was.
    static IEnumerator Upload(string id, WebRequest www, string? successLine)
    {
        yield return ZentiroHttpClient.getInstance().request(id, www, false);
        if (successLine is not null && www.Result == WebRequestResult.Success)
        {
            Logger.Infor(successLine);
        }
    }
}
