using Parcelio;
using Platform.Content;

namespace ContentBuild;

public static partial class ContentBuilder
{
    const string BundlesFolder = "Bundles/";

    static List<BundleOutput> BuildBundles(ContentConfig config, List<BundlePlan> plans)
    {
        var outputs = new List<BundleOutput>(plans.Count);
        var fileNames = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var plan in plans)
        {
            var writer = new BundleArchiveWriter(plan.Name);
            foreach (var asset in plan.Assets)
            {
                try
                {
                    writer.Add(asset.Path, asset.Kind, asset.Bytes);
                }
                catch (ArgumentException e)
                {
                    throw new ContentBuildException($"The bundle '{plan.Name}' cannot take '{asset.Path}': {e.Message}", e);
                }
            }
            foreach (var dep in plan.Deps)
            {
                writer.AddDependency(dep);
            }
            var bundle = writer.ToArray();
            var hash = Utility.ComputeHash(bundle);
            byte[] file = bundle;
            int headerLength = 0;
            if (config.Flags.EncryptionEnabled)
            {
                headerLength = VerificationHeader.GetLength(hash);
                var header = VerificationHeader.Create(hash, headerLength + bundle.LongLength);
                file = new byte[header.Length + bundle.Length];
                header.CopyTo(file, 0);
                bundle.CopyTo(file, header.Length);
            }
            var fileName = Manifest.NameWithAppendHash(plan.Name, hash, config.BundleExtension ?? string.Empty);
            if (!fileNames.Add(fileName))
            {
                throw new ContentBuildException($"Two bundles would be stored as '{fileName}'.");
            }
            var paths = new List<string>(plan.Assets.Count);
            foreach (var asset in plan.Assets)
            {
                paths.Add(asset.Path);
            }
            outputs.Add(new BundleOutput
            {
                Plan = plan,
                Bundle = bundle,
                FileBytes = file,
                Built = new BuiltBundle(plan.Name, plan.Group, fileName, file.LongLength, hash, RuleOf(config, plan.Group).Shipped, paths)
                {
                    HeaderLength = headerLength,
                },
            });
        }
        return outputs;
    }

    /// <summary>
    /// Writes the versions file, the manifests (or split children) and the bundles into both trees,
    /// and records each manifest's version in the new state. Answers the offsets of the bundles
    /// packed into "data.bin".
    /// </summary>
    static Dictionary<string, long> WriteContent(
        ContentConfig config,
        List<BundleOutput> bundles,
        long timestamp,
        BuildState? previous,
        BuildState state,
        OutputTree package,
        OutputTree server)
    {
        var flags = config.Flags;
        bool packed = flags.EncryptionEnabled && flags.BinaryEnabled;
        var offsets = new Dictionary<string, long>(StringComparer.Ordinal);
        BuildVersion? binaryVersion = null;
        if (packed)
        {
            using var binary = new MemoryStream();
            foreach (var bundle in bundles)
            {
                if (bundle.Built.Shipped)
                {
                    offsets[bundle.Built.FileName] = binary.Position;
                    binary.Write(bundle.Bundle);
                }
            }
            if (binary.Length > 0)
            {
                var bytes = binary.ToArray();
                binaryVersion = new BuildVersion { name = "data", file = PathManager.BinaryFileName, size = bytes.LongLength, hash = Utility.ComputeHash(bytes) };
                package.Add(BundlesFolder + PathManager.BinaryFileName, bytes);
            }
        }

        var versions = new BuildVersions
        {
            timestamp = timestamp,
            encryptionEnabled = flags.EncryptionEnabled,
            manifestPackToBundleEnabled = flags.ManifestPackToBundleEnabled,
            splitManifestEnabled = flags.SplitManifestEnabled,
            binaryEnabled = flags.BinaryEnabled,
            offlineMode = flags.OfflineMode,
            autoUpdate = flags.AutoUpdate,
            logEnabled = flags.LogEnabled,
        };
        foreach (var bundle in bundles)
        {
            var result = bundle.Built;
            server.Add(result.FileName, bundle.FileBytes);
            if (!result.Shipped)
            {
                continue;
            }
            if (packed)
            {
                versions.streamingAssets.Add(new AssetLocation { name = result.FileName, offset = (ulong)offsets[result.FileName] });
                continue;
            }
            versions.streamingAssets.Add(new AssetLocation { name = result.FileName, offset = (ulong)result.HeaderLength });
            package.Add(BundlesFolder + result.FileName, bundle.FileBytes);
        }

        var whole = CreateManifest(config, bundles, binaryVersion);
        if (!flags.SplitManifestEnabled)
        {
            var (file, bytes) = ManifestFile(config, config.Manifest, whole, flags.ManifestPackToBundleEnabled, timestamp, previous, state);
            versions.data.Add(new BuildVersion { name = config.Manifest, file = file, size = bytes.LongLength, hash = Utility.ComputeHash(bytes) });
            package.Add(BundlesFolder + file, bytes);
            server.Add(file, bytes);
        }
        else
        {
            foreach (var group in GroupOrder(config))
            {
                var child = Slice(whole, group);
                if (child is null)
                {
                    continue;
                }
                var name = config.Manifest + "_" + group;
                var (file, bytes) = ManifestFile(config, name, child, false, timestamp, previous, state);
                versions.childData.Add(new ChildBuildVersion
                {
                    name = name,
                    file = file,
                    size = bytes.LongLength,
                    hash = Utility.ComputeHash(bytes),
                    build = config.Manifest,
                    groupName = group,
                });
                package.Add(BundlesFolder + file, bytes);
                server.Add(file, bytes);
            }
        }
        var list = JsonFile.Serialize(versions);
        package.Add(BundlesFolder + Versions.Filename, list);
        server.Add(Versions.Filename, list);
        return offsets;
    }

    /// <summary>
    /// The whole build as one manifest. Ids are positions, bundles and assets run in plan order, so
    /// a group's share is one contiguous run: a split child holds its run with these very indices,
    /// and the device's merge (children concatenated, "Auto" last, folders once each) gives back
    /// exactly this manifest.
    /// </summary>
    static Manifest CreateManifest(ContentConfig config, List<BundleOutput> bundles, BuildVersion? binaryVersion)
    {
        var manifest = new Manifest
        {
            groupName = string.Empty,
            bundleExtension = config.BundleExtension ?? string.Empty,
            binaryVersion = binaryVersion,
        };
        var bundleIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < bundles.Count; i++)
        {
            bundleIndex.Add(bundles[i].Plan.Name, i);
        }
        var dirIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var groupAssets = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        for (int i = 0; i < bundles.Count; i++)
        {
            var plan = bundles[i].Plan;
            var deps = new int[plan.Deps.Count];
            for (int d = 0; d < deps.Length; d++)
            {
                deps[d] = bundleIndex[plan.Deps[d]];
            }
            manifest.bundles.Add(new ManifestBundle
            {
                id = i,
                name = plan.Name,
                size = bundles[i].Built.Size,
                hash = bundles[i].Built.Hash,
                deps = deps,
                isRaw = false,
                groupName = plan.Group,
            });
            if (!groupAssets.TryGetValue(plan.Group, out var ids))
            {
                ids = new List<int>();
                groupAssets.Add(plan.Group, ids);
            }
            foreach (var asset in plan.Assets)
            {
                if (!dirIndex.TryGetValue(asset.Folder, out int dir))
                {
                    dir = manifest.dirs.Count;
                    dirIndex.Add(asset.Folder, dir);
                    manifest.dirs.Add(asset.Folder);
                }
                int id = manifest.assets.Count;
                manifest.assets.Add(new ManifestAsset { id = id, dir = dir, name = asset.FileName, deps = [], bundle = i });
                ids.Add(id);
            }
        }
        foreach (var group in GroupOrder(config))
        {
            if (groupAssets.TryGetValue(group, out var ids))
            {
                manifest.groups.Add(new ManifestGroup { groupName = group, resId = ids.ToArray() });
            }
        }
        return manifest;
    }

    /// <summary>One group's child of a split build, with the whole build's indices; null when the group has no bundles.</summary>
    static Manifest? Slice(Manifest whole, string group)
    {
        var child = new Manifest
        {
            groupName = group,
            bundleExtension = whole.bundleExtension,
            binaryVersion = whole.binaryVersion,
            dirs = new List<string>(whole.dirs),
        };
        foreach (var bundle in whole.bundles)
        {
            if (bundle.groupName == group)
            {
                child.bundles.Add(bundle);
            }
        }
        if (child.bundles.Count == 0)
        {
            return null;
        }
        foreach (var asset in whole.assets)
        {
            if (whole.bundles[asset.bundle].groupName == group)
            {
                child.assets.Add(asset);
            }
        }
        foreach (var entry in whole.groups)
        {
            if (entry.groupName == group)
            {
                child.groups.Add(entry);
            }
        }
        return child;
    }

    /// <summary>
    /// A manifest's file: its JSON, or a bundle holding it as "Assets/{name}.json". Its version stays
    /// what the last build gave it while its content is the same, and becomes this build's timestamp
    /// when it changed; the file name carries the version and the MD5 of the file.
    /// </summary>
    static (string File, byte[] Bytes) ManifestFile(ContentConfig config, string name, Manifest manifest, bool inBundle, long timestamp, BuildState? previous, BuildState state)
    {
        manifest.version = 0;
        var digest = Utility.ComputeHash(JsonFile.Serialize(manifest));
        int version;
        if (previous is not null && previous.Manifests.TryGetValue(name, out var known) && known.Digest == digest)
        {
            version = known.Version;
        }
        else if (timestamp is < 0 or > int.MaxValue)
        {
            throw new ContentBuildException($"The timestamp {timestamp} does not fit a manifest version (0 to {int.MaxValue}).");
        }
        else
        {
            version = (int)timestamp;
        }
        manifest.version = version;
        state.Manifests[name] = new BuildState.ManifestState { Version = version, Digest = digest };
        var json = JsonFile.Serialize(manifest);
        if (!inBundle)
        {
            return ($"{name}_v{version}_{Utility.ComputeHash(json)}.json", json);
        }
        var writer = new BundleArchiveWriter(name);
        writer.Add("Assets/" + name + ".json", BundleEntryKind.TextAsset, json);
        var bundle = writer.ToArray();
        var extension = string.IsNullOrEmpty(config.BundleExtension) ? ".bundle" : config.BundleExtension;
        return ($"{name}_v{version}_{Utility.ComputeHash(bundle)}{extension}", bundle);
    }
}
