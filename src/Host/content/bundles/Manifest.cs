using System.Text.Json.Serialization;

namespace Parcelio;

/// <summary>
/// A manifest: the assets of a build, the bundles that hold them and the download groups. The
/// JSON fields are as stored; everything else is derived by <see cref="OnLoad"/> on every load.
/// </summary>
public sealed partial class Manifest
{
    /// <summary>The group name of the automatically built remainder (merged last in split mode).</summary>
    public const string AutoGroupName = "Auto";

    /// <summary>Gives an asset path a short alias; none by default.</summary>
    public static Func<string, string>? customLoader;

    public string groupName = string.Empty;

    /// <summary>Extension of the bundle files, may be empty.</summary>
    public string bundleExtension = string.Empty;

    public int version;

    /// <summary>A packed binary of the build; null (absent) when its size is 0 or its file is empty.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public BuildVersion? binaryVersion;

    public List<string> dirs = new();

    public List<ManifestAsset> assets = new();

    public List<ManifestBundle> bundles = new();

    public List<ManifestGroup> groups = new();

    /// <summary>The manifest's name: its file name without extension, or its versions entry's name.</summary>
    [JsonIgnore]
    public string name = string.Empty;

    /// <summary>The file it was loaded from (or saved to), inside its folder.</summary>
    [JsonIgnore]
    public string file = string.Empty;

    Dictionary<string, ManifestBundle> _bundleTable = new(StringComparer.Ordinal);
    Dictionary<string, ManifestAsset> _assetsByPath = new(StringComparer.Ordinal);
    Dictionary<int, ManifestAsset> _assetsById = new();
    Dictionary<string, List<int>> _dirTable = new(StringComparer.Ordinal);
    List<string> _dirKeys = new();
    Dictionary<string, string> _aliases = new(StringComparer.Ordinal);

    /// <summary>The folders of the folder table (every listed folder and its parents), in the order they were met.</summary>
    [JsonIgnore]
    public IReadOnlyList<string> Directories => _dirKeys;

    /// <summary>The file name of a bundle: name_hash, or (last component of name, without extension)_hash + extension.</summary>
    public static string NameWithAppendHash(string name, string hash, string bundleExtension)
    {
        if (string.IsNullOrEmpty(bundleExtension))
        {
            return name + "_" + hash;
        }
        int slash = name.LastIndexOf('/');
        var last = slash >= 0 ? name[(slash + 1)..] : name;
        int dot = last.LastIndexOf('.');
        var stem = dot >= 0 ? last[..dot] : last;
        return stem + "_" + hash + bundleExtension;
    }

    /// <summary>Whether the bundle table knows the path: an asset path or a bundle name.</summary>
    public bool Contains(string assetPathOrBundleName) => _bundleTable.ContainsKey(assetPathOrBundleName);

    /// <summary>The bundle of an asset path, or the bundle of that name; null when neither is known.</summary>
    public ManifestBundle? GetBundle(string assetPathOrBundleName) =>
        _bundleTable.TryGetValue(assetPathOrBundleName, out var bundle) ? bundle : null;

    public ManifestAsset? GetAsset(string path) => _assetsByPath.TryGetValue(path, out var asset) ? asset : null;

    public ManifestAsset? GetAsset(int id) => _assetsById.TryGetValue(id, out var asset) ? asset : null;

    /// <summary>Whether the folder table holds the path.</summary>
    public bool IsDirectory(string path) => _dirTable.ContainsKey(path);

    /// <summary>Ids of the assets directly inside the folder (not in its sub-folders).</summary>
    public IReadOnlyList<int> GetAssetIds(string folder) =>
        _dirTable.TryGetValue(folder, out var ids) ? ids : Array.Empty<int>();

    /// <summary>The asset path an alias stands for.</summary>
    public bool TryGetActualPath(string alias, out string path) => _aliases.TryGetValue(alias, out path!);

    /// <summary>The group of that name, or null.</summary>
    public ManifestGroup? GetGroup(string groupName)
    {
        for (int i = 0; i < groups.Count; i++)
        {
            if (groups[i].groupName == groupName)
            {
                return groups[i];
            }
        }
        return null;
    }

    /// <summary>The bundles a bundle depends on.</summary>
    public IEnumerable<ManifestBundle> GetDependencies(ManifestBundle bundle)
    {
        var deps = bundle.deps;
        for (int i = 0; i < deps.Length; i++)
        {
            yield return bundles[deps[i]];
        }
    }

    /// <summary>
    /// Takes over all of <paramref name="other"/>'s content, so that whoever holds this object sees
    /// the newly loaded manifest.
    /// </summary>
    public void Override(Manifest other)
    {
        ArgumentNullException.ThrowIfNull(other);
        groupName = other.groupName;
        bundleExtension = other.bundleExtension;
        version = other.version;
        binaryVersion = other.binaryVersion;
        dirs = other.dirs;
        assets = other.assets;
        bundles = other.bundles;
        groups = other.groups;
        name = other.name;
        file = other.file;
        _bundleTable = other._bundleTable;
        _assetsByPath = other._assetsByPath;
        _assetsById = other._assetsById;
        _dirTable = other._dirTable;
        _dirKeys = other._dirKeys;
        _aliases = other._aliases;
    }
}
