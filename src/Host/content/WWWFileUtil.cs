using System.Collections;
using Host.App;
using Host.App.Script;
using Norvale;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;
using Platform.Web;
using Platform.Widgets;

namespace Host.Content;

/// <summary>
/// Texts, images and videos the scripts fetch over HTTP outside the bundles, reported back through
/// <c>LuaAPI.OnTextDownload</c> (texts, videos, every failure) and <c>LuaAPI.OnTextureDownload</c>.
/// Each download is a routine on the root object, registered by its url until its transfer ends.
/// Images may keep a local copy that later requests read instead of the network; videos are
/// streamed to a file and put in place of the old one whole. Every local path must lie in the data
/// or cache folder: one outside is refused with an error to the calling script. Every request has
/// the time-out <see cref="TimeoutSeconds"/>; bodies kept in memory have the web requests' own
/// bound, videos <see cref="MaxVideoBytes"/>. Main thread only.
/// </summary>
[ScriptVisible]
public sealed partial class WWWFileUtil
{
    /// <summary>What a download report says; only Success and Error are ever reported.</summary>
    public enum WWWRequestResult
    {
        NoStart = 0,
        Downloading = 1,
        Success = 2,
        Error = 3,
    }

    /// <summary>Seconds before a local copy is read: a report never comes inside the call that asked for it.</summary>
    const float LocalCopyDelay = 0.03f;

    static WWWFileUtil? s_instance;

    /// <summary>The routine fetching each url; a later download of the same url takes the entry over.</summary>
    [ScriptHidden]
    public readonly Dictionary<string, Routine> downloadingMap = new(StringComparer.Ordinal);

    // The downloads whose routine may still run, so that stopping one can also end its transfer.
    readonly List<Download> _running = new();

    public static WWWFileUtil Instance => s_instance ??= new WWWFileUtil();

    /// <summary>Seconds each request may take, the whole body included.</summary>
    internal static int TimeoutSeconds { get; set; } = 30;

    /// <summary>The largest video file a download writes (512 MiB).</summary>
    internal static long MaxVideoBytes { get; set; } = 512L << 20;

    /// <summary>Fetches the url as text: (url, 2, text) or (url, 3, error) on <c>LuaAPI.OnTextDownload</c>.</summary>
    public static void DownloadText(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var download = new Download(url);
        var util = Instance;
        util.Start(download, util.TextRoutine(download));
    }

    /// <summary>
    /// An image for a texture widget: read from <paramref name="nativePath"/> when a file is there
    /// (the network is not asked), else fetched and then copied there unless a file appeared meanwhile.
    /// A texture arrives on <c>LuaAPI.OnTextureDownload</c>; a failure as (url, 3, text) on
    /// <c>LuaAPI.OnTextDownload</c>, bytes that are no PNG or JPEG image included.
    /// </summary>
    public static void DownloadTexture(string url, string? nativePath)
    {
        ArgumentNullException.ThrowIfNull(url);
        string? native = string.IsNullOrEmpty(nativePath) ? null : ScriptPaths.Resolve(nativePath);
        var download = new Download(url);
        var util = Instance;
        util.Start(download, util.TextureRoutine(download, native, nativePath));
    }

    /// <summary>Fetches a video into <paramref name="localUrl"/>, replacing the file there: (url, 2, "Success") or (url, 3, error) on <c>LuaAPI.OnTextDownload</c>.</summary>
    public static void DownloadMP4(string url, string localUrl)
    {
        ArgumentNullException.ThrowIfNull(url);
        var target = ScriptPaths.Resolve(localUrl);
        var download = new Download(url);
        var util = Instance;
        util.Start(download, util.VideoRoutine(download, target));
    }

    /// <summary>Shows the image file at <paramref name="nativePath"/> on the widget; false (logged) when there is none or it cannot be shown.</summary>
    public static bool SetTextureFromCache(TextureWidget comp, string nativePath)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(comp);
            var full = ScriptPaths.Resolve(nativePath);
            if (!File.Exists(full))
            {
                return false;
            }
            comp.mainTexture = DecodeImage(ReadImageFile(full), Path.GetFileNameWithoutExtension(full))
                ?? throw new InvalidDataException("The file " + nativePath + " is not a PNG or JPEG image.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidDataException)
        {
            Logger.Error(e.ToString());
            return false;
        }
    }

    /// <summary>Registers the routine under the url; a url already registered is taken over, with a warning (the earlier routine runs on).</summary>
    public void AddDownloadRoutine(string url, Routine routine)
    {
        if (downloadingMap.ContainsKey(url))
        {
            Logger.Warning(string.Format("当前已有当前url{0}, 将会覆盖掉!", url));
        }
        downloadingMap[url] = routine;
    }

    /// <summary>Unregisters the url; with <paramref name="isStopRoutine"/> its routine is stopped first and reports nothing.</summary>
    public void RemoveDownloadRoutine(string url, bool isStopRoutine)
    {
        if (!downloadingMap.TryGetValue(url, out var routine))
        {
            return;
        }
        if (isStopRoutine && routine is not null)
        {
            routine.Owner.StopRoutine(routine);
            for (int i = _running.Count - 1; i >= 0; i--)
            {
                if (ReferenceEquals(_running[i].Routine, routine))
                {
                    _running[i].End();
                    _running.RemoveAt(i);
                }
            }
        }
        downloadingMap.Remove(url);
    }

    /// <summary>
    /// A local name from the last two segments of a url, without "/" and "?" (".../a/b.png?x=1" gives
    /// "ab.pngx=1"); false, <paramref name="native"/> unchanged, when the url has no such segments.
    /// Nothing calls it.
    /// </summary>
    [ScriptHidden]
    public static bool ChangeURLToNative(string url, ref string native)
    {
        ArgumentNullException.ThrowIfNull(url);
        int last = url.LastIndexOf('/');
        if (last < 0)
        {
            if (url.Length >= 7)
            {
                native = url;
            }
            return false;
        }
        if (last <= 1)
        {
            return false;
        }
        int start = url.LastIndexOf('/', last - 1) + 1;
        if (start >= last)
        {
            return false;
        }
        native = url[start..].Replace("/", string.Empty, StringComparison.Ordinal).Replace("?", string.Empty, StringComparison.Ordinal);
        return true;
    }

    /// <summary>Forgets the single service and its downloads, ending their transfers (tests).</summary>
    internal static void ResetForTests()
    {
        if (s_instance is not null)
        {
            for (int i = 0; i < s_instance._running.Count; i++)
            {
                s_instance._running[i].End();
            }
        }
        s_instance = null;
        TimeoutSeconds = 30;
        MaxVideoBytes = 512L << 20;
    }

    /// <summary>Downloads whose routine may still run (tests).</summary>
    internal int RunningCount => _running.Count;

    // The root object runs the downloads for as long as it lives; before it exists (tools, tests)
    // the shared runner does.
    static Behaviour Runner => VidorIrazud.Instance is { IsAlive: true } root ? root : RoutineManager.Instance;

    void Start(Download download, IEnumerator body)
    {
        Prune();
        var routine = Runner.StartRoutine(body);
        if (routine.IsDone)
        {
            // Not started (the runner is inactive): nothing will ever report.
            download.End();
            return;
        }
        download.Routine = routine;
        _running.Add(download);
        AddDownloadRoutine(download.Url, routine);
    }

    // A routine stopped from elsewhere (its runner destroyed, every routine stopped) never ends its
    // own download: its transfer is ended and its partial file removed here.
    void Prune()
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].Routine is { IsDone: true })
            {
                _running[i].End();
                _running.RemoveAt(i);
            }
        }
    }

    void Finished(Download download)
    {
        RemoveDownloadRoutine(download.Url, false);
        download.End();
        _running.Remove(download);
    }

    static bool Failed(WebRequest www) => www.Result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError;
}
