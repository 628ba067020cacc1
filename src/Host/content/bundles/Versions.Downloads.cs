namespace Parcelio;

public static partial class Versions
{
    /// <summary>A new batch of those files, started at once.</summary>
    public static DownloadFiles DownloadAsync(params DownloadInfo[] infos)
    {
        ArgumentNullException.ThrowIfNull(infos);
        var batch = new DownloadFiles(infos);
        batch.Start();
        return batch;
    }

    /// <summary>Fetches the remote versions file (the default address when none is given) and lists the manifests that changed.</summary>
    public static CheckUpdate CheckUpdateAsync(string? url = null, string? hash = null)
    {
        var operation = new CheckUpdate { url = url ?? string.Empty, hash = hash ?? string.Empty };
        operation.Start();
        return operation;
    }

    /// <summary>Sizes what the asset paths still need (every bundle when none are given).</summary>
    public static GetDownloadSize GetDownloadSizeAsync(ICollection<string>? assetPaths)
    {
        var operation = new GetDownloadSize();
        operation.bundles.AddRange(GetBundlesWithAssets(Manifests, assetPaths));
        operation.Start();
        return operation;
    }

    /// <summary>
    /// Sizes the named groups: each loaded manifest's matching groups contribute their bundle lists
    /// (their bundles and those bundles' dependencies), repeats kept, so a bundle listed twice is
    /// fetched once and counted twice in the total.
    /// </summary>
    public static GetDownloadSize GetDwonloadSizeWithGroup(string[] groupNames)
    {
        ArgumentNullException.ThrowIfNull(groupNames);
        var operation = new GetDownloadSize();
        for (int m = 0; m < Manifests.Count; m++)
        {
            var groups = Manifests[m].groups;
            for (int g = 0; g < groups.Count; g++)
            {
                if (Array.IndexOf(groupNames, groups[g].groupName) >= 0)
                {
                    operation.bundles.AddRange(groups[g].bundles);
                }
            }
        }
        operation.Start();
        return operation;
    }

    /// <summary>
    /// A file to fetch into the download folder, always with its hash: a bundle checked by its length
    /// only could be anything of that length. <paramref name="isBundle"/> no longer changes the check.
    /// </summary>
    public static DownloadInfo GetDownloadInfo(string file, string hash, long size, bool isBundle) => new()
    {
        savePath = PathManager.GetDownloadDataPath(file),
        url = Downloader.GetDownloadURL(file),
        size = size,
        hash = hash ?? string.Empty,
    };

    /// <summary>
    /// Deletes the downloaded bundles of the named groups, except those still needed: bundles of
    /// another group that is downloaded whole (every bundle of its list on disk or shipped), and
    /// dependencies of the bundles that stay on disk. Files no manifest lists, manifests and
    /// versions files are never touched.
    /// </summary>
    public static ClearFiles ClearFilesAsyncByGroupNames(ICollection<string> groupNames)
    {
        ArgumentNullException.ThrowIfNull(groupNames);
        var operation = new ClearFiles();
        if (!Directory.Exists(Downloader.DownloadDataPath))
        {
            operation.Start();
            return operation;
        }
        var keep = new HashSet<string>(StringComparer.Ordinal);
        var remove = new List<string>();
        var removing = new HashSet<string>(StringComparer.Ordinal);
        for (int m = 0; m < Manifests.Count; m++)
        {
            var bundles = Manifests[m].bundles;
            for (int b = 0; b < bundles.Count; b++)
            {
                if (IsOnDisk(bundles[b]))
                {
                    keep.Add(bundles[b].nameWithAppendHash);
                }
            }
            var groups = Manifests[m].groups;
            for (int g = 0; g < groups.Count; g++)
            {
                if (!groupNames.Contains(groups[g].groupName))
                {
                    continue;
                }
                var listed = groups[g].bundles;
                for (int b = 0; b < listed.Count; b++)
                {
                    if (removing.Add(listed[b].nameWithAppendHash))
                    {
                        remove.Add(listed[b].nameWithAppendHash);
                    }
                }
            }
        }
        keep.ExceptWith(removing);
        for (int m = 0; m < Manifests.Count; m++)
        {
            var manifest = Manifests[m];
            var groups = manifest.groups;
            for (int g = 0; g < groups.Count; g++)
            {
                if (groupNames.Contains(groups[g].groupName) || !IsWhole(groups[g]))
                {
                    continue;
                }
                var listed = groups[g].bundles;
                for (int b = 0; b < listed.Count; b++)
                {
                    removing.Remove(listed[b].nameWithAppendHash);
                }
            }
            var bundles = manifest.bundles;
            for (int b = 0; b < bundles.Count; b++)
            {
                if (!keep.Contains(bundles[b].nameWithAppendHash))
                {
                    continue;
                }
                var deps = bundles[b].deps;
                for (int d = 0; d < deps.Length; d++)
                {
                    removing.Remove(bundles[deps[d]].nameWithAppendHash);
                }
            }
        }
        for (int i = 0; i < remove.Count; i++)
        {
            if (removing.Contains(remove[i]) && PathManager.TryGetDownloadFile(remove[i], out var path))
            {
                operation.files.Add(path);
            }
        }
        operation.Start();
        return operation;
    }

    static bool IsOnDisk(ManifestBundle bundle) =>
        PathManager.TryGetDownloadFile(bundle.nameWithAppendHash, out var path) && File.Exists(path);

    static bool IsWhole(ManifestGroup group)
    {
        var listed = group.bundles;
        if (listed.Count == 0)
        {
            return false;
        }
        for (int b = 0; b < listed.Count; b++)
        {
            if (!StreamingAssets.ContainsKey(listed[b].nameWithAppendHash) && !IsOnDisk(listed[b]))
            {
                return false;
            }
        }
        return true;
    }
}
