using Platform.Engine;

namespace Parcelio;

/// <summary>
/// The framework's download side: the download folder, the remote address of a file and the
/// component that owns the transfers. The remote address is the base address, the platform's
/// folder name and the file name; a custom resolver may answer instead.
/// </summary>
public sealed class Downloader : Behaviour
{
    /// <summary>The base address used until the hot-update record names the content server.</summary>
    public const string DevelopmentURL = "http://127.0.0.1:8000/";

    static string? s_downloadDataPath;

    /// <summary>The component's base address; it becomes <see cref="DownloadURL"/> when the component wakes.</summary>
    public string downloadURL = DevelopmentURL;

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
    }

    /// <summary>Creation hook: the component's base address becomes the framework's.</summary>
    protected override void Awake()
    {
        DownloadURL = downloadURL;
    }
}
