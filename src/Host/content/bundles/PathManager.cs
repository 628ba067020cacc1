using Platform.Engine;

namespace Parcelio;

/// <summary>
/// The framework's folders and where each file is read from: the shipped folder inside the packaged
/// content, the download folder in the persistent data, and the temporary folder in the cache.
/// Every name that comes from a versions file or a manifest is resolved inside its folder; a name
/// that would leave it is refused.
/// </summary>
public static class PathManager
{
    public const string BundlesFolderName = "Bundles";
    public const string BinaryFileName = "data.bin";

    static readonly Dictionary<string, string> s_bundlePaths = new(StringComparer.Ordinal);
    static string? s_playerDataPath;

    /// <summary>The shipped folder: the packaged content's "Bundles" (read-only).</summary>
    public static string PlayerDataPath
    {
        get => s_playerDataPath ?? Folders.Content + "/" + BundlesFolderName;
        set => s_playerDataPath = value;
    }

    /// <summary>The temporary folder: the cache folder.</summary>
    public static string TemporaryPath => Folders.Cache;

    /// <summary>
    /// What goes in front of a shipped path to make it an address for a web request: "file://" on
    /// macOS, "file:///" on Windows, nothing elsewhere (a bare path).
    /// </summary>
    public static string LocalProtocol { get; } =
        OperatingSystem.IsMacOS() || OperatingSystem.IsIOS() ? "file://" : OperatingSystem.IsWindows() ? "file:///" : string.Empty;

    public static string GetPlayerDataPath(string file) => Resolve(PlayerDataPath, file);

    public static string GetPlayerDataURL(string file) => LocalProtocol + GetPlayerDataPath(file);

    /// <summary>A file of the temporary folder; its parent folder is created.</summary>
    public static string GetTemporaryPath(string file) => ResolveAndCreateParent(TemporaryPath, file);

    /// <summary>A file of the download folder; its parent folder is created.</summary>
    public static string GetDownloadDataPath(string file) => ResolveAndCreateParent(Downloader.DownloadDataPath, file);

    /// <summary>
    /// Where a bundle is read from, kept for the rest of the run once answered: the download folder
    /// when it is there (or the remote address when not), unless the app is offline or the bundle
    /// is shipped; then the shipped file, or "data.bin" when shipped bundles are packed.
    /// </summary>
    public static string GetBundlePathOrURL(ManifestBundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        var file = bundle.nameWithAppendHash;
        if (s_bundlePaths.TryGetValue(file, out var known))
        {
            return known;
        }
        bool shipped = Versions.StreamingAssets.ContainsKey(file);
        string answer;
        if (!Versions.OfflineMode && !shipped)
        {
            answer = Versions.IsDownloaded(bundle, true) ? GetDownloadDataPath(file) : Downloader.GetDownloadURL(file);
        }
        else if (Versions.EncryptionEnabled && Versions.UseBinary && shipped && !bundle.isRaw)
        {
            answer = GetPlayerDataPath(BinaryFileName);
        }
        else
        {
            answer = GetPlayerDataPath(file);
        }
        s_bundlePaths[file] = answer;
        return answer;
    }

    /// <summary>Sets where a bundle file is read from for the rest of the run (a finished download, say).</summary>
    public static void SetBundlePathOrURL(string file, string pathOrURL) => s_bundlePaths[file] = pathOrURL;

    /// <summary>Replaces an alias by the asset path it stands for, when some loaded manifest knows it.</summary>
    public static void GetActualPath(ref string path)
    {
        var manifests = Versions.Manifests;
        for (int i = 0; i < manifests.Count; i++)
        {
            if (manifests[i].TryGetActualPath(path, out var actual))
            {
                path = actual;
                return;
            }
        }
    }

    /// <summary>
    /// Whether a name from a list or manifest may be used as a file inside a folder: not empty, not
    /// rooted, "/"-separated without empty, "." or ".." segments, no backslash, no control characters.
    /// </summary>
    public static bool IsSafeRelativePath(string? name)
    {
        if (string.IsNullOrEmpty(name) || name[0] == '/' || Path.IsPathRooted(name))
        {
            return false;
        }
        int segmentStart = 0;
        for (int i = 0; i <= name.Length; i++)
        {
            if (i == name.Length || name[i] == '/')
            {
                var segment = name.AsSpan(segmentStart, i - segmentStart);
                if (segment.IsEmpty || segment is "." or "..")
                {
                    return false;
                }
                segmentStart = i + 1;
                continue;
            }
            if (name[i] == '\\' || char.IsControl(name[i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The download folder's file of that name, without creating anything; false for a refused name.</summary>
    public static bool TryGetDownloadFile(string file, out string fullPath)
    {
        fullPath = string.Empty;
        return IsSafeRelativePath(file) && PathGuard.TryResolve(Downloader.DownloadDataPath, file, out fullPath);
    }

    internal static void Reset()
    {
        s_bundlePaths.Clear();
        s_playerDataPath = null;
    }

    static string Resolve(string root, string file)
    {
        if (!IsSafeRelativePath(file))
        {
            throw new UnauthorizedAccessException($"The file name '{file}' would lead outside '{root}'.");
        }
        return PathGuard.Resolve(root, file);
    }

    static string ResolveAndCreateParent(string root, string file)
    {
        var full = Resolve(root, file);
        var parent = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(parent))
        {
            Directory.CreateDirectory(parent);
        }
        return full;
    }
}
