using System.Text.Json.Serialization;

namespace Parcelio;

/// <summary>
/// A versions file ("versions.json"): the build's flags, the bundles shipped with the app and one
/// entry per manifest (or per child manifest in split mode). Larger <see cref="timestamp"/> is newer.
/// </summary>
public sealed class BuildVersions
{
    public long timestamp;

    public bool encryptionEnabled;

    public bool manifestPackToBundleEnabled;

    public bool splitManifestEnabled;

    public bool binaryEnabled;

    public bool offlineMode;

    /// <summary>Kept in the file; the device does not use it.</summary>
    public bool autoUpdate = true;

    public bool logEnabled = true;

    public List<AssetLocation> streamingAssets = new();

    public List<BuildVersion> data = new();

    public List<ChildBuildVersion> childData = new();

    readonly Dictionary<string, BuildVersion> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<ChildBuildVersion>> _byBuild = new(StringComparer.Ordinal);
    readonly List<string> _builds = new();

    /// <summary>The entry of that manifest name (the last one listed), or null.</summary>
    public BuildVersion? GetVersion(string name) => _byName.TryGetValue(name, out var entry) ? entry : null;

    /// <summary>The merged manifests of split mode, in the order they first appear.</summary>
    [JsonIgnore]
    public IReadOnlyList<string> Builds => _builds;

    /// <summary>The children of a merged manifest in file order; empty for an unknown build.</summary>
    public IReadOnlyList<ChildBuildVersion> GetChildren(string build) =>
        _byBuild.TryGetValue(build, out var list) ? list : Array.Empty<ChildBuildVersion>();

    /// <summary>Updates the entry of the same name in place, or appends it.</summary>
    public void SetVersion(BuildVersion version)
    {
        ArgumentNullException.ThrowIfNull(version);
        if (_byName.TryGetValue(version.name, out var known))
        {
            known.file = version.file;
            known.size = version.size;
            known.hash = version.hash;
            return;
        }
        data.Add(version);
        _byName[version.name] = version;
    }

    /// <summary>
    /// Makes a freshly read list usable: missing arrays become empty, entries whose names would
    /// lead outside their folder are dropped (each with an error), and the lookups are built.
    /// </summary>
    public void OnLoad(string source)
    {
        streamingAssets ??= new List<AssetLocation>();
        data ??= new List<BuildVersion>();
        childData ??= new List<ChildBuildVersion>();
        streamingAssets.RemoveAll(item => item is null || !IsSafe(item.name ??= string.Empty, "shipped bundle", item.name, source));
        data.RemoveAll(item => item is null || !IsSafeEntry(item, source));
        childData.RemoveAll(item => item is null || !IsSafeEntry(item, source) || !IsSafe(item.build ??= string.Empty, "build", item.name, source));
        RebuildLookups();
    }

    public void RebuildLookups()
    {
        _byName.Clear();
        _byBuild.Clear();
        _builds.Clear();
        for (int i = 0; i < data.Count; i++)
        {
            _byName[data[i].name] = data[i];
        }
        for (int i = 0; i < childData.Count; i++)
        {
            var child = childData[i];
            child.groupName ??= string.Empty;
            if (!_byBuild.TryGetValue(child.build, out var list))
            {
                list = new List<ChildBuildVersion>();
                _byBuild.Add(child.build, list);
                _builds.Add(child.build);
            }
            list.Add(child);
        }
    }

    static bool IsSafeEntry(BuildVersion entry, string source)
    {
        entry.name ??= string.Empty;
        entry.file ??= string.Empty;
        entry.hash ??= string.Empty;
        return IsSafe(entry.name, "manifest", entry.name, source) && IsSafe(entry.file, "file", entry.name, source);
    }

    static bool IsSafe(string value, string what, string entry, string source)
    {
        if (PathManager.IsSafeRelativePath(value))
        {
            return true;
        }
        FrameworkLog.Error($"Refused the entry '{entry}' of {source}: its {what} name '{value}' would lead outside its folder.");
        return false;
    }
}
