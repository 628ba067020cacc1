using Parcelio;
using Platform.Engine;

namespace Host.Tests.Content;

public sealed class ManifestTests : IDisposable
{
    readonly ContentFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Theory]
    [InlineData("ui/shop", "abc", "", "ui/shop_abc")]
    [InlineData("shop", "abc", ".bundle", "shop_abc.bundle")]
    [InlineData("ui/shop.unity3d", "abc", ".ab", "shop_abc.ab")]
    [InlineData("a/b.c/d.e.f", "h", ".x", "d.e_h.x")]
    [InlineData("noext", "h", ".x", "noext_h.x")]
    public void A_bundle_file_is_named_after_its_name_and_hash(string name, string hash, string extension, string expected)
    {
        Assert.Equal(expected, Manifest.NameWithAppendHash(name, hash, extension));

        var manifest = new Manifest { bundleExtension = extension, bundles = [new ManifestBundle { name = name, hash = hash }] };
        manifest.OnLoad();
        Assert.Equal(expected, manifest.bundles[0].nameWithAppendHash);
    }

    [Fact]
    public void Loading_builds_the_folder_table_with_parents_and_the_tables_by_path_name_and_id()
    {
        var manifest = TestManifests.Sample();

        Assert.Equal(["Assets/UI", "Assets", "Assets/UI/Shop", "Assets/Common", "Assets/Sound"], manifest.Directories);
        Assert.True(manifest.IsDirectory("Assets"));
        Assert.False(manifest.IsDirectory("Assets/UI/Shop.view"));
        Assert.Equal([0], manifest.GetAssetIds("Assets/UI"));
        Assert.Empty(manifest.GetAssetIds("Assets"));
        Assert.Equal("Assets/UI/Shop/Icon.png", manifest.GetAsset(1)!.path);
        Assert.Same(manifest.GetAsset(1), manifest.GetAsset("Assets/UI/Shop/Icon.png"));
        Assert.Equal("ui", manifest.GetBundle("Assets/UI/Shop/Icon.png")!.name);
        Assert.True(manifest.Contains("common"));
        Assert.True(manifest.Contains("Assets/Sound/Click.wav"));
        Assert.False(manifest.Contains("Assets/Sound"));
    }

    [Fact]
    public void A_group_lists_each_bundle_once_then_their_dependencies_as_one_batch_with_repeats()
    {
        var manifest = TestManifests.Sample();

        var both = manifest.GetGroup("Both")!;
        Assert.Equal(["Assets/UI/Shop.view", "Assets/Common/Font.txt"], both.assets.Select(a => a.path));
        // ui and common from the assets, then ui's dependency common once more.
        Assert.Equal(["ui", "common", "common"], both.bundles.Select(b => b.name));
        Assert.Equal(["common", "sound"], manifest.GetGroup("Lobby")!.bundles.Select(b => b.name));
    }

    [Fact]
    public void Aliases_map_back_to_their_path_and_a_clash_keeps_the_first_with_a_warning()
    {
        Manifest.customLoader = path => Path.GetFileNameWithoutExtension(path) is "Shop" or "Icon" ? "shop" : string.Empty;
        var manifest = TestManifests.Sample();
        TestManifests.Load(manifest);

        Assert.True(manifest.TryGetActualPath("shop", out var actual));
        Assert.Equal("Assets/UI/Shop.view", actual);
        Assert.True(_fixture.Log.Contains(LogType.Warning, "Assets/UI/Shop/Icon.png already exist Assets/UI/Shop.view"));
        var path = "shop";
        PathManager.GetActualPath(ref path);
        Assert.Equal("Assets/UI/Shop.view", path);
        var unknown = "nothing";
        PathManager.GetActualPath(ref unknown);
        Assert.Equal("nothing", unknown);
    }

    [Theory]
    [InlineData("../../escape")]
    [InlineData("/etc/cron.d/x")]
    [InlineData("a\\..\\..\\b")]
    [InlineData("ok/../../b")]
    [InlineData("nul\0")]
    public void A_bundle_whose_file_would_leave_its_folder_is_refused_and_the_rest_stays_consistent(string name)
    {
        var manifest = new Manifest
        {
            name = "Main",
            dirs = ["Assets/A"],
            assets =
            [
                new ManifestAsset { id = 0, dir = 0, name = "bad.txt", bundle = 0 },
                new ManifestAsset { id = 1, dir = 0, name = "good.txt", bundle = 1 },
            ],
            bundles =
            [
                new ManifestBundle { id = 0, name = name, hash = "h" },
                new ManifestBundle { id = 1, name = "good", hash = "g", deps = [0] },
            ],
            groups = [new ManifestGroup { groupName = "G", resId = [0, 1] }],
        };

        manifest.OnLoad();

        Assert.True(_fixture.Log.Contains(LogType.Error, "Refused the bundle"));
        var good = Assert.Single(manifest.bundles);
        Assert.Equal("good", good.name);
        Assert.Empty(good.deps);
        Assert.False(manifest.Contains("Assets/A/bad.txt"));
        Assert.Equal(-1, manifest.GetAsset(0)!.bundle);
        Assert.Same(good, manifest.GetBundle("Assets/A/good.txt"));
        Assert.Equal(0, manifest.GetAsset(1)!.bundle);
        Assert.Equal([good], manifest.GetGroup("G")!.bundles);
    }

    [Theory]
    [InlineData("/../../x")]
    [InlineData("\\..\\x")]
    [InlineData("\0")]
    public void An_extension_that_would_lead_files_out_of_the_folder_refuses_every_bundle(string extension)
    {
        var manifest = TestManifests.Sample(bundleExtension: extension);

        Assert.Empty(manifest.bundles);
        Assert.False(manifest.Contains("Assets/UI/Shop.view"));
        Assert.All(manifest.groups, group => Assert.Empty(group.bundles));
    }

    [Fact]
    public void Indices_that_point_nowhere_are_dropped_instead_of_failing_the_load()
    {
        var manifest = new Manifest
        {
            dirs = ["Assets/A"],
            assets =
            [
                new ManifestAsset { id = 0, dir = 5, name = "lost.txt", bundle = 0 },
                new ManifestAsset { id = 1, dir = 0, name = "kept.txt", bundle = 9, deps = [0, 7, -1] },
            ],
            bundles = [new ManifestBundle { id = 0, name = "b", hash = "h", deps = [3, 0] }],
        };

        manifest.OnLoad();

        Assert.True(_fixture.Log.Contains(LogType.Error, "names folder 5"));
        Assert.Equal([0], manifest.bundles[0].deps);
        Assert.Equal([0], manifest.GetAsset(1)!.deps);
        Assert.Equal(-1, manifest.GetAsset(1)!.bundle);
        Assert.Null(manifest.GetAsset("Assets/A/lost.txt"));
    }

    [Fact]
    public void A_binary_version_without_size_or_file_counts_as_absent()
    {
        var manifest = JsonFile.Parse<Manifest>("{\"binaryVersion\":{\"name\":\"data\",\"file\":\"\",\"size\":5}}");
        manifest.OnLoad();
        Assert.Null(manifest.binaryVersion);

        var present = JsonFile.Parse<Manifest>("{\"binaryVersion\":{\"name\":\"data\",\"file\":\"data.bin\",\"size\":5}}");
        present.OnLoad();
        Assert.Equal("data.bin", present.binaryVersion!.file);
        Assert.DoesNotContain("binaryVersion", System.Text.Encoding.UTF8.GetString(JsonFile.Serialize(manifest)));
    }
}
