using Platform.Engine;

namespace Parcelio;

/// <summary>
/// The framework's download side: the download folder, the remote address of a file and the
/// component that owns the transfers. The remote address is the base address, the platform's
/// folder name and the file name; a custom resolver may answer instead. The component lives on the
/// node "Downloader", kept across scene loads; each frame it hands its settings to the transfers
/// and runs their scheduler, and when it goes, every transfer is cancelled and forgotten.
/// </summary>
public sealed class Downloader : Behaviour
{
    /// <summary>The base address used until the hot-update record names the content server.</summary>
    public const string DevelopmentURL = "http://127.0.0.1:8000/";

    public const string NodeName = "Downloader";

    static string? s_downloadDataPath;
    static Downloader? s_instance;

    /// <summary>The component's base address; it becomes <see cref="DownloadURL"/> when the component wakes.</summary>
    public string downloadURL = DevelopmentURL;

    /// <summary>Becomes <see cref="Download.MaxDownloads"/> each frame.</summary>
    public uint maxDownloads = 10;

    /// <summary>Bytes per second; becomes <see cref="Download.MaxBandwidth"/> each frame.</summary>
    public long maxDownloadSpeed = 4194304;

    /// <summary>Becomes <see cref="Download.MaxRetryTimes"/> each frame.</summary>
    public int maxRetryTimes = 3;

    /// <summary>The running downloader, or null when none exists.</summary>
    public static Downloader? Instance => EngineObject.IsNone(s_instance) ? null : s_instance;

    /// <summary>The downloader, made on a new kept node when none exists.</summary>
    public static Downloader Ensure()
    {
        if (!EngineObject.IsNone(s_instance))
        {
            return s_instance!;
        }
        if (s_instance is not null)
        {
            // The engine that owned the last downloader is gone without destroying it (a fresh
            // engine world), so its transfers belong to nobody now.
            Download.CancelAll();
            s_instance = null;
        }
        var found = Objects.FindActive<Downloader>();
        if (found is not null)
        {
            s_instance = found;
            return found;
        }
        var node = new Node(NodeName);
        var created = node.AddComponent<Downloader>();
        node.MarkKeepAcrossLoads();
        s_instance = created;
        return created;
    }

    /// <summary>The content server's base address, used as given: it ends with "/".</summary>
    public static string DownloadURL { get; set; } = DevelopmentURL;

    /// <summary>Answers the remote address of a file, or an empty text to fall back on the default rule.</summary>
    public static Func<string, string>? CustomDownloader { get; set; }

    /// <summary>
    /// The content server's folder for this platform: "Windows" on Windows, "Nonsupport" on every
    /// platform the content network does not name (Linux included), as the server tree is laid out.
    /// </summary>
    public static string PlatformName { get; } = OperatingSystem.IsWindows() ? "Windows" : "Nonsupport";

    /// <summary>
    /// The download folder: the persistent data folder + "/Bundles". It follows the data folder
    /// unless set, so a reconfigured data folder is honoured without restarting the component.
    /// </summary>
    public static string DownloadDataPath
    {
        get => s_downloadDataPath ?? Folders.PersistentData + "/" + PathManager.BundlesFolderName;
        set => s_downloadDataPath = value;
    }

    public static string GetDownloadURL(string file)
    {
        var custom = CustomDownloader;
        if (custom is not null)
        {
            var answer = custom(file);
            if (!string.IsNullOrEmpty(answer))
            {
                return answer;
            }
        }
        return DownloadURL + PlatformName + "/" + file;
    }

    internal static void Reset()
    {
        s_downloadDataPath = null;
        DownloadURL = DevelopmentURL;
        CustomDownloader = null;
        Download.ResetAll();
    }

    /// <summary>Creation hook: the component's base address becomes the framework's.</summary>
    protected override void Awake()
    {
        if (EngineObject.IsNone(s_instance))
        {
            s_instance = this;
        }
        DownloadURL = downloadURL;
    }

    /// <summary>
    /// Per-frame phase: the settings first, so a change made in the inspector or by a test applies
    /// to this frame's starts, then the scheduler.
    /// </summary>
    protected override void Update()
    {
        if (!ReferenceEquals(s_instance, this))
        {
            return;
        }
        Download.MaxBandwidth = maxDownloadSpeed;
        Download.MaxDownloads = maxDownloads;
        Download.MaxRetryTimes = maxRetryTimes;
        Download.UpdateAll();
    }

    /// <summary>Destroy hook: the transfers go with their scheduler.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
        {
            Download.CancelAll();
            s_instance = null;
        }
    }
}
