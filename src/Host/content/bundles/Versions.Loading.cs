using System.Text.Json;
using Platform.Content;
using Platform.Engine;

namespace Parcelio;

public static partial class Versions
{
    /// <summary>
    /// Reads a versions file without looking at its signature: for files whose bytes are already
    /// vouched for (the build tool's own output). The app reads every list it uses through
    /// <see cref="LoadSignedBuildVersions"/>. Missing: the defaults. Not a ".json" file, unreadable or corrupt (then
    /// deleted): the defaults too, and the result says so, so that a broken list is never taken for
    /// an empty current one. Entries whose names would leave their folder are dropped with an error.
    /// </summary>
    public static JsonReadResult LoadBuildVersions(string path, out BuildVersions versions)
    {
        var result = JsonFile.Read(path, out versions);
        versions.OnLoad(path);
        return result;
    }

    /// <summary>
    /// Reads a versions file the publisher signed: its signature (the file + ".sig") is checked
    /// before a byte of it is parsed, and only the checked bytes are parsed. Missing: the defaults.
    /// Refused (no signature, another key, changed bytes): the defaults, the reason in
    /// <paramref name="error"/>, and the file left where it is. <paramref name="file"/> holds the
    /// verified bytes and signature when the list was loaded, for a caller that stores them.
    /// </summary>
    public static JsonReadResult LoadSignedBuildVersions(string path, out BuildVersions versions, out SignedFile? file, out string error)
    {
        versions = new BuildVersions();
        file = null;
        error = string.Empty;
        if (File.Exists(path) && !path.EndsWith(".json", StringComparison.Ordinal))
        {
            error = $"{path} is not a json file.";
            FrameworkLog.Error(error);
            versions.OnLoad(path);
            return JsonReadResult.NotJson;
        }
        var result = ContentSignature.ReadVerified(path, out var signed, out error);
        if (result == JsonReadResult.Loaded)
        {
            result = JsonFile.ParseFile(path, signed!.Bytes, out versions);
            if (result == JsonReadResult.Loaded)
            {
                file = signed;
            }
            else
            {
                error = $"{path} is corrupt.";
            }
        }
        else if (result != JsonReadResult.Missing)
        {
            FrameworkLog.Error(error);
        }
        versions.OnLoad(path);
        return result;
    }

    /// <summary>
    /// Reads a manifest file: JSON, or with <paramref name="packedInBundle"/> a bundle holding the
    /// manifest text, no longer than <paramref name="declaredSize"/> when that is known (the
    /// versions entry's size). The tables are derived; the manifest takes <paramref name="name"/>.
    /// </summary>
    public static JsonReadResult LoadManifest(string path, string name, bool packedInBundle, out Manifest manifest, long declaredSize = 0)
    {
        var result = packedInBundle ? ReadManifestBundle(path, declaredSize, out manifest) : JsonFile.Read(path, out manifest);
        manifest.name = name;
        manifest.OnLoad();
        return result;
    }

    /// <summary>
    /// The asset path of the manifest text inside a manifest bundle: "Assets/" + the file name up to
    /// its first "_" + ".json"; in split mode, for names of three or more "_"-separated parts,
    /// "Assets/" + part 1 + "_" + part 2 in lower case + ".json".
    /// </summary>
    public static string GetManifestAssetPath(string file)
    {
        var baseName = Path.GetFileNameWithoutExtension(file.AsSpan()).ToString();
        var parts = baseName.Split('_');
        if (SplitManifestEnabled && parts.Length >= 3)
        {
            return "Assets/" + parts[0] + "_" + parts[1].ToLowerInvariant() + ".json";
        }
        return "Assets/" + parts[0] + ".json";
    }

    /// <summary>
    /// Loads one manifest from the download folder and makes it current under the entry's name: an
    /// already loaded manifest of that name takes over the new content in place, so its holders
    /// see it. A file that cannot be read is reported (false) and changes nothing.
    /// </summary>
    public static bool LoadVersion(BuildVersion entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (!PathManager.IsSafeRelativePath(entry.file))
        {
            FrameworkLog.Error($"Refused to load manifest '{entry.name}': its file name '{entry.file}' would lead outside the download folder.");
            return false;
        }
        var path = PathManager.GetDownloadDataPath(entry.file);
        if (!MatchesEntry(path, entry, out var bytes))
        {
            FrameworkLog.Error($"Refused to load manifest '{entry.name}': {path} does not match the hash and size its versions list gives.");
            return false;
        }
        bool packed = !SplitManifestEnabled && ManifestPackToBundleEnabled;
        Manifest manifest;
        JsonReadResult result;
        if (bytes is null || packed || !path.EndsWith(".json", StringComparison.Ordinal))
        {
            result = LoadManifest(path, entry.name, packed, out manifest, entry.size);
        }
        else
        {
            // The checked bytes themselves are parsed, so the file cannot change in between.
            result = JsonFile.ParseFile(path, bytes, out manifest);
            manifest.name = entry.name;
            manifest.OnLoad();
        }
        FrameworkLog.Info(string.Format("LoadVersion:{0} with file {1}.", entry.name, path));
        if (result is not (JsonReadResult.Loaded or JsonReadResult.Missing))
        {
            return false;
        }
        manifest.file = entry.file;
        if (NameWithManifests.TryGetValue(entry.name, out var loaded))
        {
            loaded.Override(manifest);
        }
        else
        {
            Manifests.Add(manifest);
            NameWithManifests[entry.name] = manifest;
        }
        return true;
    }

    /// <summary>
    /// Whether the manifest file is the one the entry lists: a missing file passes with no bytes (it
    /// loads as an empty manifest, and nothing of it is used), a present one must have the entry's
    /// size and MD5. Its bytes are answered so that what was checked is what gets parsed.
    /// </summary>
    static bool MatchesEntry(string path, BuildVersion entry, out byte[]? bytes)
    {
        bytes = null;
        if (!File.Exists(path))
        {
            return true;
        }
        try
        {
            var info = new FileInfo(path);
            if (info.Length != entry.size || info.Length > ContentSignature.MaxSignedFileBytes || string.IsNullOrEmpty(entry.hash))
            {
                return false;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FrameworkLog.Error($"Unable to read {path}: {e.Message}");
            return false;
        }
        return bytes.LongLength == entry.size && string.Equals(Utility.ComputeHash(bytes), entry.hash, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Split mode: merges the child manifests of each build (read from the download folder) into one
    /// manifest, saves it as "{build}_v{version}_{md5}.json", records it in the list's <c>data</c> and
    /// writes the list to <paramref name="savePath"/>. A build with a missing or unreadable child, or
    /// one that does not match its entry, is skipped (false is answered, the others are still
    /// merged). A null <paramref name="savePath"/> writes no list: a list the publisher signed is
    /// never written over with the device's own version of it, which every start merges anew.
    /// </summary>
    public static bool MergeVersionsManifest(BuildVersions versions, string? savePath)
    {
        ArgumentNullException.ThrowIfNull(versions);
        if (!versions.splitManifestEnabled)
        {
            return true;
        }
        bool allMerged = true;
        var builds = versions.Builds;
        for (int b = 0; b < builds.Count; b++)
        {
            if (!MergeBuild(versions, builds[b], savePath))
            {
                allMerged = false;
            }
        }
        return allMerged;
    }

    static bool MergeBuild(BuildVersions versions, string build, string? savePath)
    {
        var children = versions.GetChildren(build);
        var manifests = new List<Manifest>(children.Count);
        var autos = new List<Manifest>();
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var path = PathManager.GetDownloadDataPath(child.file);
            if (!File.Exists(path))
            {
                FrameworkLog.Error(string.Format("GetBigManifest:{0} with file {1} not exist.", child.name, path));
                return false;
            }
            if (!MatchesEntry(path, child, out var bytes) || bytes is null)
            {
                FrameworkLog.Error($"GetBigManifest:{child.name} with file {path} does not match its entry; {build} is not merged.");
                return false;
            }
            if (JsonFile.ParseFile(path, bytes, out Manifest manifest) != JsonReadResult.Loaded)
            {
                FrameworkLog.Error($"GetBigManifest:{child.name} with file {path} is not readable; {build} is not merged.");
                return false;
            }
            manifest.name = child.name;
            manifest.file = child.file;
            (child.groupName == Manifest.AutoGroupName ? autos : manifests).Add(manifest);
        }
        if (manifests.Count + autos.Count == 0)
        {
            return true;
        }
        var first = manifests.Count > 0 ? manifests[0] : autos[0];
        manifests.AddRange(autos);
        var merged = new Manifest
        {
            name = build,
            bundleExtension = first.bundleExtension ?? string.Empty,
            binaryVersion = first.binaryVersion,
        };
        var seenDirs = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < manifests.Count; i++)
        {
            var child = manifests[i];
            merged.version = Math.Max(merged.version, child.version);
            foreach (var dir in child.dirs ?? [])
            {
                if (dir is not null && seenDirs.Add(dir))
                {
                    merged.dirs.Add(dir);
                }
            }
            merged.assets.AddRange(child.assets ?? []);
            merged.bundles.AddRange(child.bundles ?? []);
            merged.groups.AddRange(child.groups ?? []);
        }
        try
        {
            // Named by the hash of its bytes, and put in place whole: a torn merged manifest would
            // otherwise sit under a name that vouches for other bytes.
            var bytes = JsonFile.Serialize(merged);
            var hash = Utility.ComputeHash(bytes);
            var file = string.Format("{0}_v{1}_{2}.json", build, merged.version, hash);
            var final = PathManager.GetDownloadDataPath(file);
            AtomicFile.WriteAllBytes(final, bytes, flushToDisk: true);
            merged.file = file;
            versions.SetVersion(new BuildVersion { name = build, file = file, size = new FileInfo(final).Length, hash = hash });
            if (savePath is not null)
            {
                JsonFile.Write(savePath, versions);
            }
            FrameworkLog.Info(string.Format("MergeVersionsManifest:{0} to file {1}.", build, file));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FrameworkLog.Error($"MergeVersionsManifest:{build} could not be saved: {e.Message}");
            return false;
        }
    }

    static JsonReadResult ReadManifestBundle(string path, long declaredSize, out Manifest manifest)
    {
        manifest = new Manifest();
        if (!File.Exists(path))
        {
            return JsonReadResult.Missing;
        }
        var assetPath = GetManifestAssetPath(path);
        try
        {
            using var bundle = BundleArchive.Open(path, 0, declaredSize);
            if (!bundle.Contains(assetPath))
            {
                FrameworkLog.Error($"The manifest bundle {path} holds no {assetPath}.");
                return JsonReadResult.Unreadable;
            }
            manifest = JsonFile.Parse<Manifest>(bundle.ReadBytes(assetPath));
            return JsonReadResult.Loaded;
        }
        catch (Exception e) when (e is BundleFormatException or IOException or UnauthorizedAccessException or JsonException)
        {
            FrameworkLog.Error($"Unable to read the manifest bundle {path}: {e.Message}");
            manifest = new Manifest();
            return JsonReadResult.Unreadable;
        }
    }
}
