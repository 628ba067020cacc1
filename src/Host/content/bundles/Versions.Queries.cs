namespace Parcelio;

public static partial class Versions
{
    /// <summary>Whether some loaded manifest lists the path (an asset path or a bundle name).</summary>
    public static bool Contains(string assetPath)
    {
        for (int i = 0; i < Manifests.Count; i++)
        {
            if (Manifests[i].Contains(assetPath))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Whether a bundle is there to be read: offline everything is; a shipped bundle is when
    /// <paramref name="checkShipped"/> allows it; otherwise the downloaded file must be complete and
    /// match the manifest's hash, whatever <see cref="VerifyMode"/> says: a length proves nothing
    /// (a file torn by a power loss has the right one). A file with a verification header must carry
    /// the manifest's hash in it, and the rest of the file must match that hash. A file found to
    /// match is recorded (<see cref="CheckedFiles"/>) and not hashed again while it is unchanged.
    /// </summary>
    public static bool IsDownloaded(ManifestBundle? bundle, bool checkShipped)
    {
        if (bundle is null)
        {
            return false;
        }
        if (OfflineMode)
        {
            return true;
        }
        if (checkShipped && StreamingAssets.ContainsKey(bundle.nameWithAppendHash))
        {
            return true;
        }
        if (!PathManager.TryGetDownloadFile(bundle.nameWithAppendHash, out var path))
        {
            return false;
        }
        var info = new FileInfo(path);
        if (!info.Exists || info.Length < bundle.size)
        {
            return false;
        }
        return MatchesHash(bundle.nameWithAppendHash, info, bundle.hash, !bundle.isRaw && EncryptionEnabled);
    }

    /// <summary>Whether a manifest file of a versions entry is in the download folder and matches the entry's hash (by the record while unchanged).</summary>
    public static bool Exist(BuildVersion? entry)
    {
        if (entry is null || !PathManager.TryGetDownloadFile(entry.file, out var path))
        {
            return false;
        }
        // The hash of a missing file is the empty text, so an entry with an empty hash would
        // otherwise count a missing file as present.
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return false;
        }
        return MatchesHash(entry.file, info, entry.hash, header: false);
    }

    /// <summary>
    /// Whether a downloaded file matches a listed hash: by the record of checked files while the
    /// file is unchanged, else by hashing it (and recording a match). An empty hash matches nothing.
    /// </summary>
    static bool MatchesHash(string name, FileInfo file, string hash, bool header)
    {
        if (string.IsNullOrEmpty(hash))
        {
            return false;
        }
        if (CheckedFiles.IsChecked(name, file, hash, header))
        {
            return true;
        }
        bool matches;
        try
        {
            matches = header
                ? HeaderMatches(file.FullName, file.Length, hash)
                : string.Equals(Utility.ComputeHash(file.FullName), hash, StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FrameworkLog.Warning($"Unable to verify {file.FullName}: {e.Message}");
            return false;
        }
        if (matches)
        {
            CheckedFiles.Record(name, file, hash, header);
        }
        return matches;
    }

    /// <summary>Whether the entry names a manifest that is not loaded, or that was loaded from another file.</summary>
    public static bool Changed(BuildVersion entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return !NameWithManifests.TryGetValue(entry.name, out var manifest) || manifest.file != entry.file;
    }

    /// <summary>The paths of the assets of the named groups over all manifests, each once, in the order met.</summary>
    public static string[] GetGroupAssets(string[] groupNames)
    {
        ArgumentNullException.ThrowIfNull(groupNames);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<string>();
        for (int m = 0; m < Manifests.Count; m++)
        {
            var groups = Manifests[m].groups;
            for (int g = 0; g < groups.Count; g++)
            {
                if (Array.IndexOf(groupNames, groups[g].groupName) < 0)
                {
                    continue;
                }
                var assets = groups[g].assets;
                for (int a = 0; a < assets.Count; a++)
                {
                    if (seen.Add(assets[a].path))
                    {
                        result.Add(assets[a].path);
                    }
                }
            }
        }
        return result.ToArray();
    }

    /// <summary>The bundles of the named groups (their own and their dependencies) over all manifests, each once.</summary>
    public static HashSet<ManifestBundle> GetGroupBundles(string[] groupNames)
    {
        ArgumentNullException.ThrowIfNull(groupNames);
        var result = new HashSet<ManifestBundle>();
        for (int m = 0; m < Manifests.Count; m++)
        {
            var groups = Manifests[m].groups;
            for (int g = 0; g < groups.Count; g++)
            {
                if (Array.IndexOf(groupNames, groups[g].groupName) < 0)
                {
                    continue;
                }
                var bundles = groups[g].bundles;
                for (int b = 0; b < bundles.Count; b++)
                {
                    result.Add(bundles[b]);
                }
            }
        }
        return result;
    }

    /// <summary>
    /// The bundles the asset paths need, each once: with no paths every bundle of every manifest;
    /// otherwise per manifest and path, a folder stands for every asset below it, any other path is
    /// first resolved through its alias, and each asset's bundle comes with those of its
    /// dependencies that are not shipped.
    /// </summary>
    public static List<ManifestBundle> GetBundlesWithAssets(List<Manifest> manifests, ICollection<string>? assetPaths)
    {
        ArgumentNullException.ThrowIfNull(manifests);
        var result = new List<ManifestBundle>();
        var seen = new HashSet<ManifestBundle>();
        if (assetPaths is null || assetPaths.Count == 0)
        {
            for (int m = 0; m < manifests.Count; m++)
            {
                var bundles = manifests[m].bundles;
                for (int b = 0; b < bundles.Count; b++)
                {
                    if (seen.Add(bundles[b]))
                    {
                        result.Add(bundles[b]);
                    }
                }
            }
            return result;
        }
        for (int m = 0; m < manifests.Count; m++)
        {
            var manifest = manifests[m];
            foreach (var requested in assetPaths)
            {
                if (manifest.IsDirectory(requested))
                {
                    var folders = manifest.Directories;
                    for (int f = 0; f < folders.Count; f++)
                    {
                        var folder = folders[f];
                        bool under = folder == requested
                            || (folder.Length > requested.Length && folder[requested.Length] == '/' && folder.StartsWith(requested, StringComparison.Ordinal));
                        if (!under)
                        {
                            continue;
                        }
                        var ids = manifest.GetAssetIds(folder);
                        for (int i = 0; i < ids.Count; i++)
                        {
                            var asset = manifest.GetAsset(ids[i]);
                            if (asset is not null)
                            {
                                AddBundleOf(manifest, asset.path, result, seen);
                            }
                        }
                    }
                    continue;
                }
                var path = requested;
                PathManager.GetActualPath(ref path);
                AddBundleOf(manifest, path, result, seen);
            }
        }
        return result;
    }

    static void AddBundleOf(Manifest manifest, string path, List<ManifestBundle> result, HashSet<ManifestBundle> seen)
    {
        var bundle = manifest.GetBundle(path);
        if (bundle is null)
        {
            return;
        }
        if (seen.Add(bundle))
        {
            result.Add(bundle);
        }
        var deps = bundle.deps;
        for (int d = 0; d < deps.Length; d++)
        {
            var dependency = manifest.bundles[deps[d]];
            if (!StreamingAssets.ContainsKey(dependency.nameWithAppendHash) && seen.Add(dependency))
            {
                result.Add(dependency);
            }
        }
    }

    static bool HeaderMatches(string path, long fileLength, string expectedHash)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        if (!VerificationHeader.TryRead(stream, out var headerHash, out long headerSize, out _))
        {
            return false;
        }
        if (headerSize < fileLength || !string.Equals(headerHash, expectedHash, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        return string.Equals(Utility.ComputeHash(stream), headerHash, StringComparison.OrdinalIgnoreCase);
    }
}
