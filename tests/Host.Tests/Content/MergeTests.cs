using Parcelio;
using Platform.Engine;

namespace Host.Tests.Content;

public sealed class MergeTests : IDisposable
{
    readonly ContentFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    ChildBuildVersion Child(string group, Manifest manifest, string build = "Main")
    {
        var bytes = JsonFile.Serialize(manifest);
        var file = $"{build}_{group}.json";
        _fixture.WriteDownloaded(file, bytes);
        var entry = TestManifests.Entry(build + "_" + group, file, bytes);
        return new ChildBuildVersion { name = entry.name, file = file, size = entry.size, hash = entry.hash, build = build, groupName = group };
    }

    /// <summary>
    /// A child as the build writes it: its indices (folder, asset, bundle) are those of the merged
    /// manifest, since the merge only concatenates.
    /// </summary>
    static Manifest ChildManifest(string group, int version, string dir, int firstId, string extension = ".bundle") => new()
    {
        groupName = group,
        version = version,
        bundleExtension = extension,
        dirs = ["Assets/Shared", dir],
        assets = [new ManifestAsset { id = firstId, dir = firstId + 1, name = group + ".txt", bundle = firstId }],
        bundles = [new ManifestBundle { id = firstId, name = group.ToLowerInvariant(), size = 1, hash = "h" + firstId, groupName = group }],
        groups = [new ManifestGroup { groupName = group, resId = [firstId] }],
    };

    [Fact]
    public void Children_merge_into_one_manifest_named_by_version_and_hash_with_the_automatic_one_last()
    {
        // Listed with "Auto" first: the merge still puts it last, so the indices of the others hold.
        var versions = new BuildVersions
        {
            splitManifestEnabled = true,
            childData =
            [
                Child("Auto", ChildManifest("Auto", 3, "Assets/Rest", 2, ".other")),
                Child("Base", ChildManifest("Base", 7, "Assets/Base", 0)),
                Child("Shop", ChildManifest("Shop", 5, "Assets/Shop", 1)),
            ],
            data = [new BuildVersion { name = "Main", file = "old.json", size = 1, hash = "old" }],
        };
        versions.RebuildLookups();
        var savePath = Path.Combine(_fixture.Downloaded, "versions.json");

        Assert.True(Versions.MergeVersionsManifest(versions, savePath));

        var entry = Assert.Single(versions.data);
        var merged = Path.Combine(_fixture.Downloaded, entry.file);
        var hash = Utility.ComputeHash(merged);
        Assert.Equal($"Main_v7_{hash}.json", entry.file);
        Assert.Equal(hash, entry.hash);
        Assert.Equal(new FileInfo(merged).Length, entry.size);
        Assert.False(File.Exists(Path.Combine(_fixture.Downloaded, "Main.json")));
        Assert.True(_fixture.Log.Contains(LogType.Log, $"MergeVersionsManifest:Main to file {entry.file}."));

        Assert.Equal(JsonReadResult.Loaded, Versions.LoadManifest(merged, "Main", false, out var manifest));
        Assert.Equal(7, manifest.version);
        Assert.Equal(".bundle", manifest.bundleExtension);
        Assert.Equal(["Assets/Shared", "Assets/Base", "Assets/Shop", "Assets/Rest"], manifest.dirs);
        Assert.Equal(["base", "shop", "auto"], manifest.bundles.Select(b => b.name));
        Assert.Equal("auto", manifest.GetBundle("Assets/Rest/Auto.txt")!.name);
        Assert.Equal("shop", manifest.GetBundle("Assets/Shop/Shop.txt")!.name);
        Assert.Equal(["Base", "Shop", "Auto"], manifest.groups.Select(g => g.groupName));

        Assert.Equal(JsonReadResult.Loaded, Versions.LoadBuildVersions(savePath, out var saved));
        Assert.Equal(entry.file, saved.GetVersion("Main")!.file);
    }

    [Fact]
    public void A_build_with_a_missing_child_is_skipped_with_an_error_and_the_others_merge()
    {
        var versions = new BuildVersions
        {
            splitManifestEnabled = true,
            childData =
            [
                Child("Base", ChildManifest("Base", 1, "Assets/Base", 0)),
                new ChildBuildVersion { name = "Main_Shop", file = "Main_Shop.json", build = "Main", groupName = "Shop" },
                Child("Base", ChildManifest("Base", 2, "Assets/Base", 0), "Other"),
            ],
        };
        versions.RebuildLookups();

        Assert.False(Versions.MergeVersionsManifest(versions, Path.Combine(_fixture.Downloaded, "versions.json")));

        var missing = Path.Combine(_fixture.Downloaded, "Main_Shop.json");
        Assert.True(_fixture.Log.Contains(LogType.Error, $"GetBigManifest:Main_Shop with file {missing} not exist."));
        Assert.Null(versions.GetVersion("Main"));
        Assert.StartsWith("Other_v2_", versions.GetVersion("Other")!.file);
    }

    [Fact]
    public void Without_split_mode_nothing_is_merged()
    {
        var versions = new BuildVersions { childData = [Child("Base", ChildManifest("Base", 1, "Assets/Base", 0))] };
        versions.RebuildLookups();
        var savePath = Path.Combine(_fixture.Downloaded, "versions.json");

        Assert.True(Versions.MergeVersionsManifest(versions, savePath));

        Assert.Empty(versions.data);
        Assert.False(File.Exists(savePath));
    }
}
