namespace Parcelio;

/// <summary>
/// How much a list of bundles still needs: the files to fetch (one per save path), the bytes
/// missing from them, and the listed total. Spread over frames by the time slice, since a bundle
/// in Hash mode is hashed to tell whether it is present.
/// </summary>
public sealed class GetDownloadSize : Operation
{
    readonly HashSet<string> _savePaths = new(StringComparer.Ordinal);
    int _next;

    /// <summary>The bundles to examine (repeats allowed); kept as given.</summary>
    public readonly List<ManifestBundle> bundles = new();

    /// <summary>The files still to fetch, one per save path.</summary>
    public readonly List<DownloadInfo> changes = new();

    /// <summary>Bytes still to fetch: each change's size less what a partial file already holds.</summary>
    public long downloadSize;

    /// <summary>The sizes of every examined bundle, counted each time it is listed.</summary>
    public long totalSize;

    public override void Start()
    {
        base.Start();
        downloadSize = 0;
        totalSize = 0;
        changes.Clear();
        _savePaths.Clear();
        _next = 0;
        if (bundles.Count == 0 || Versions.OfflineMode)
        {
            Finish();
        }
    }

    public override void Update()
    {
        if (status != OperationStatus.Processing)
        {
            return;
        }
        while (_next < bundles.Count)
        {
            var bundle = bundles[_next++];
            Examine(bundle);
            progress = (float)_next / bundles.Count;
            if (Updater.busy)
            {
                return;
            }
        }
        Finish();
    }

    /// <summary>A batch of the changes; may be called again for a new batch of the same files.</summary>
    public DownloadFiles DownloadAsync() => Versions.DownloadAsync(changes.ToArray());

    void Examine(ManifestBundle bundle)
    {
        if (!Versions.IsDownloaded(bundle, true))
        {
            var info = Versions.GetDownloadInfo(bundle.nameWithAppendHash, bundle.hash, bundle.size, true);
            if (_savePaths.Add(info.savePath))
            {
                info.encryption = Versions.EncryptionEnabled && !bundle.isRaw;
                info.bundle = bundle.name;
                // A file longer than the bundle is fetched again from the start.
                long have = info.downloadedSize;
                if (have > info.size)
                {
                    have = 0;
                }
                downloadSize += info.size - have;
                changes.Add(info);
            }
        }
        totalSize += bundle.size;
    }
}
