namespace Parcelio;

public sealed partial class Manifest
{
    /// <summary>
    /// Derives the tables from the stored fields: the folder table, the bundles' file names and the
    /// bundle table, the asset tables and aliases, and the groups' asset and bundle lists. A bundle
    /// whose file name would lead outside its folder is refused (with an error) and taken out of
    /// <see cref="bundles"/>; indices that point nowhere are dropped, so that what remains is
    /// consistent and every index can be followed without a check.
    /// </summary>
    public void OnLoad()
    {
        dirs ??= new List<string>();
        assets ??= new List<ManifestAsset>();
        bundles ??= new List<ManifestBundle>();
        groups ??= new List<ManifestGroup>();
        groupName ??= string.Empty;
        bundleExtension ??= string.Empty;
        dirs.RemoveAll(static d => d is null);
        assets.RemoveAll(static a => a is null);
        groups.RemoveAll(static g => g is null);
        if (binaryVersion is not null && (binaryVersion.size == 0 || string.IsNullOrEmpty(binaryVersion.file)))
        {
            binaryVersion = null;
        }

        _bundleTable = new Dictionary<string, ManifestBundle>(StringComparer.Ordinal);
        _assetsByPath = new Dictionary<string, ManifestAsset>(StringComparer.Ordinal);
        _assetsById = new Dictionary<int, ManifestAsset>();
        _dirTable = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        _dirKeys = new List<string>();
        _aliases = new Dictionary<string, string>(StringComparer.Ordinal);

        DeriveFolders();
        DeriveBundles();
        DeriveAssets();
        DeriveGroups();
    }

    void DeriveFolders()
    {
        for (int i = 0; i < dirs.Count; i++)
        {
            var folder = dirs[i];
            AddFolder(folder);
            for (int cut = folder.LastIndexOf('/'); cut > 0; cut = folder.LastIndexOf('/', cut - 1))
            {
                AddFolder(folder[..cut]);
            }
        }
    }

    void AddFolder(string folder)
    {
        if (_dirTable.TryAdd(folder, new List<int>()))
        {
            _dirKeys.Add(folder);
        }
    }

    void DeriveBundles()
    {
        var remap = new int[bundles.Count];
        var kept = new List<ManifestBundle>(bundles.Count);
        for (int i = 0; i < bundles.Count; i++)
        {
            var bundle = bundles[i];
            if (bundle is null)
            {
                remap[i] = -1;
                continue;
            }
            bundle.name ??= string.Empty;
            bundle.hash ??= string.Empty;
            bundle.groupName ??= string.Empty;
            bundle.deps ??= [];
            bundle.nameWithAppendHash = NameWithAppendHash(bundle.name, bundle.hash, bundleExtension);
            if (!PathManager.IsSafeRelativePath(bundle.nameWithAppendHash))
            {
                FrameworkLog.Error($"Refused the bundle '{bundle.name}' of manifest '{name}': its file name '{bundle.nameWithAppendHash}' would lead outside its folder.");
                remap[i] = -1;
                continue;
            }
            remap[i] = kept.Count;
            kept.Add(bundle);
        }
        for (int i = 0; i < kept.Count; i++)
        {
            kept[i].deps = Remap(kept[i].deps, remap);
        }
        for (int i = 0; i < assets.Count; i++)
        {
            var asset = assets[i];
            asset.bundle = asset.bundle >= 0 && asset.bundle < remap.Length ? remap[asset.bundle] : -1;
        }
        bundles = kept;
        for (int i = 0; i < bundles.Count; i++)
        {
            _bundleTable[bundles[i].name] = bundles[i];
        }
    }

    void DeriveAssets()
    {
        var loader = customLoader;
        for (int i = 0; i < assets.Count; i++)
        {
            var asset = assets[i];
            asset.name ??= string.Empty;
            asset.deps = DropOutOfRange(asset.deps ?? [], assets.Count);
            if (asset.dir < 0 || asset.dir >= dirs.Count)
            {
                FrameworkLog.Error($"The asset '{asset.name}' of manifest '{name}' names folder {asset.dir}, which the manifest does not list.");
                asset.path = string.Empty;
                continue;
            }
            var folder = dirs[asset.dir];
            var path = folder + "/" + asset.name;
            asset.path = path;
            if (asset.bundle >= 0)
            {
                _bundleTable[path] = bundles[asset.bundle];
            }
            _assetsByPath[path] = asset;
            _assetsById[asset.id] = asset;
            _dirTable[folder].Add(asset.id);
            if (loader is null)
            {
                continue;
            }
            var alias = loader(path);
            if (string.IsNullOrEmpty(alias) || alias == path)
            {
                continue;
            }
            if (!_aliases.TryAdd(alias, path))
            {
                FrameworkLog.Warning(path + " already exist " + _aliases[alias]);
            }
        }
    }

    void DeriveGroups()
    {
        var seen = new HashSet<ManifestBundle>();
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            group.groupName ??= string.Empty;
            group.resId ??= [];
            group.assets = new List<ManifestAsset>();
            group.bundles = new List<ManifestBundle>();
            seen.Clear();
            for (int i = 0; i < group.resId.Length; i++)
            {
                if (!_assetsById.TryGetValue(group.resId[i], out var asset))
                {
                    continue;
                }
                group.assets.Add(asset);
                if (_bundleTable.TryGetValue(asset.path, out var bundle) && seen.Add(bundle))
                {
                    group.bundles.Add(bundle);
                }
            }
            // The dependencies come as one more batch, repeats and all: callers that need each
            // bundle once de-duplicate, those that count sizes see every listing.
            int own = group.bundles.Count;
            for (int i = 0; i < own; i++)
            {
                var deps = group.bundles[i].deps;
                for (int d = 0; d < deps.Length; d++)
                {
                    group.bundles.Add(bundles[deps[d]]);
                }
            }
        }
    }

    static int[] Remap(int[] indices, int[] remap)
    {
        int count = 0;
        for (int i = 0; i < indices.Length; i++)
        {
            if (indices[i] >= 0 && indices[i] < remap.Length && remap[indices[i]] >= 0)
            {
                count++;
            }
        }
        var result = new int[count];
        int w = 0;
        for (int i = 0; i < indices.Length; i++)
        {
            if (indices[i] >= 0 && indices[i] < remap.Length && remap[indices[i]] >= 0)
            {
                result[w++] = remap[indices[i]];
            }
        }
        return result;
    }

    static int[] DropOutOfRange(int[] indices, int length)
    {
        for (int i = 0; i < indices.Length; i++)
        {
            if (indices[i] < 0 || indices[i] >= length)
            {
                return Array.FindAll(indices, index => index >= 0 && index < length);
            }
        }
        return indices;
    }
}
