using Platform.Content;

namespace Parcelio;

/// <summary>
/// The handle of one bundle file, shared by every asset that needs it: one per file name
/// (<see cref="ManifestBundle.nameWithAppendHash"/>). A file already on the device is opened where
/// it lies (<see cref="LocalBundle"/>); one that is not is fetched first (<see cref="DownloadBundle"/>).
/// Every open goes through the checks: a downloaded file was hash-checked before it counted as
/// present, and a shipped bundle is hash-checked against its manifest at its first open in the run.
/// Main thread only.
/// </summary>
public abstract class Bundle : Loadable
{
    static readonly Dictionary<string, Bundle> s_bundles = new(StringComparer.Ordinal);
    static readonly Dictionary<string, BundleArchive> s_openBundles = new(StringComparer.Ordinal);
    static readonly HashSet<string> s_checkedShipped = new(StringComparer.Ordinal);

    protected Bundle(ManifestBundle info, string pathOrURL)
    {
        this.info = info;
        this.pathOrURL = pathOrURL;
    }

    /// <summary>May answer the handle of a bundle before the default kinds are tried; none in this app.</summary>
    public static Func<ManifestBundle, Bundle?>? customLoader { get; set; }

    /// <summary>The manifest's entry for the bundle.</summary>
    public ManifestBundle info { get; }

    /// <summary>The open bundle; none until the load is done, after a failure and after the unload.</summary>
    public BundleArchive? assetBundle { get; private set; }

    /// <summary>Open bundles by bundle name (tests).</summary>
    internal static int OpenCount => s_openBundles.Count;

    internal static Bundle? Find(string fileName) => s_bundles.TryGetValue(fileName, out var bundle) ? bundle : null;

    /// <summary>
    /// The handle of the bundle, with a reference taken: the known one of its file name, or a new
    /// one, read where <see cref="PathManager.GetBundlePathOrURL"/> says. A bundle of the same name
    /// still open from an older file is closed first, its loaded objects kept.
    /// </summary>
    internal static Bundle? LoadInternal(ManifestBundle? info)
    {
        if (info is null)
        {
            return null;
        }
        var file = info.nameWithAppendHash;
        if (s_bundles.TryGetValue(file, out var known))
        {
            known.Load();
            return known;
        }
        var created = customLoader?.Invoke(info);
        if (created is null)
        {
            if (s_openBundles.Remove(info.name, out var older))
            {
                older.Unload(false);
            }
            var location = PathManager.GetBundlePathOrURL(info);
            created = IsRemote(location) ? new DownloadBundle(info, location) : new LocalBundle(info, location);
        }
        s_bundles[file] = created;
        created.Load();
        return created;
    }

    /// <summary>Whether a location is a network address rather than a file.</summary>
    internal static bool IsRemote(string location) =>
        location.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
        || location.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
        || location.StartsWith("ftp://", StringComparison.OrdinalIgnoreCase);

    internal static void ForgetAll(bool closeBundles)
    {
        foreach (var (_, bundle) in s_bundles)
        {
            var archive = bundle.assetBundle;
            bundle.assetBundle = null;
            archive?.Unload(closeBundles);
        }
        foreach (var (_, archive) in s_openBundles)
        {
            archive.Unload(closeBundles);
        }
        s_bundles.Clear();
        s_openBundles.Clear();
        s_checkedShipped.Clear();
    }

    /// <summary>Closes the bundle together with every object loaded from it, and forgets it.</summary>
    protected override void OnUnload()
    {
        var file = info.nameWithAppendHash;
        if (s_bundles.TryGetValue(file, out var known) && ReferenceEquals(known, this))
        {
            s_bundles.Remove(file);
        }
        var archive = assetBundle;
        assetBundle = null;
        if (archive is null)
        {
            return;
        }
        if (s_openBundles.TryGetValue(info.name, out var open) && ReferenceEquals(open, archive))
        {
            s_openBundles.Remove(info.name);
        }
        archive.Unload(true);
    }

    /// <summary>
    /// Starts opening the bundle file at its place in the file: with encryption on, a shipped
    /// bundle at the offset the shipped list gives it (inside "data.bin" when packed) and any other
    /// file after its verification header; without, at 0. A shipped bundle not yet checked in this
    /// run is checked against its manifest hash on the way.
    /// </summary>
    protected BundleOpenRequest BeginOpen(string path)
    {
        var file = info.nameWithAppendHash;
        bool shipped = Versions.StreamingAssets.TryGetValue(file, out var location) && IsShippedPath(path);
        long offset = 0;
        if (Versions.EncryptionEnabled)
        {
            if (shipped)
            {
                FrameworkLog.Info(string.Format("Read {0},{1},{2}", file, info.size, info.hash));
                offset = (long)location!.offset;
            }
            else if (VerificationHeader.TryRead(path, out _, out _, out int headerLength))
            {
                offset = headerLength;
            }
        }
        string? expectedHash = shipped && !s_checkedShipped.Contains(file) ? info.hash : null;
        return BundleArchive.OpenAsync(path, offset, info.size, expectedHash);
    }

    /// <summary>Takes the result of a finished open: the bundle, or the failure "assetBundle == null" (the reason logged).</summary>
    protected void TakeOpened(BundleOpenRequest request)
    {
        var archive = request.Complete();
        if (archive is null)
        {
            FrameworkLog.Error($"Unable to open the bundle {info.nameWithAppendHash} at {request.FilePath}: {request.Error}");
            Finish("assetBundle == null");
            return;
        }
        assetBundle = archive;
        s_openBundles[info.name] = archive;
        if (Versions.StreamingAssets.ContainsKey(info.nameWithAppendHash) && IsShippedPath(request.FilePath))
        {
            s_checkedShipped.Add(info.nameWithAppendHash);
        }
        Finish();
    }

    static bool IsShippedPath(string path) => Platform.Engine.PathGuard.Contains(PathManager.PlayerDataPath, path);
}
