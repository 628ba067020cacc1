using Parcelio;

namespace Host.Tests.Content;

public sealed class QueryTests : IDisposable
{
    readonly ContentFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void Two_groups_that_share_a_bundle_answer_it_once()
    {
        TestManifests.Load(TestManifests.Sample());

        var bundles = Versions.GetGroupBundles(["Shop", "Both"]);

        Assert.Equal(["common", "ui"], bundles.Select(b => b.name).Order());
        Assert.Empty(Versions.GetGroupBundles(["Nobody"]));
    }

    [Fact]
    public void Group_assets_come_once_each_over_all_manifests()
    {
        TestManifests.Load(TestManifests.Sample("Main"));
        TestManifests.Load(TestManifests.Sample("Extra"));

        Assert.Equal(
            ["Assets/Common/Font.txt", "Assets/Sound/Click.wav", "Assets/UI/Shop.view"],
            Versions.GetGroupAssets(["Both", "Lobby"]));
    }

    [Theory]
    [InlineData("Assets/UI", "ui,common")]
    [InlineData("Assets", "ui,common,sound")]
    [InlineData("Assets/Sound/Click.wav", "sound")]
    [InlineData("Assets/UI/Shop/Icon.png", "ui,common")]
    [InlineData("Assets/U", "")]
    [InlineData("Assets/Nothing.txt", "")]
    public void Asset_paths_and_folders_bring_their_bundles_and_the_dependencies(string path, string expected)
    {
        var manifest = TestManifests.Sample();
        TestManifests.Load(manifest);

        var bundles = Versions.GetBundlesWithAssets(Versions.Manifests, [path]);

        Assert.Equal(expected, string.Join(",", bundles.Select(b => b.name)));
    }

    [Fact]
    public void A_shipped_dependency_is_left_out_and_no_paths_means_every_bundle()
    {
        var manifest = TestManifests.Sample();
        TestManifests.Load(manifest);
        var common = manifest.GetBundle("common")!;
        Versions.StreamingAssets[common.nameWithAppendHash] = new AssetLocation { name = common.nameWithAppendHash };

        Assert.Equal(["ui"], Versions.GetBundlesWithAssets(Versions.Manifests, ["Assets/UI/Shop.view"]).Select(b => b.name));
        Assert.Equal(["ui", "common", "sound"], Versions.GetBundlesWithAssets(Versions.Manifests, null).Select(b => b.name));
        Assert.Equal(["ui", "common", "sound"], Versions.GetBundlesWithAssets(Versions.Manifests, []).Select(b => b.name));
    }

    [Fact]
    public void An_alias_is_resolved_before_its_bundle_is_looked_up()
    {
        Manifest.customLoader = path => path == "Assets/Sound/Click.wav" ? "click" : string.Empty;
        TestManifests.Load(TestManifests.Sample());

        Assert.Equal(["sound"], Versions.GetBundlesWithAssets(Versions.Manifests, ["click"]).Select(b => b.name));
    }

    [Fact]
    public void Contains_looks_through_every_loaded_manifest()
    {
        Assert.False(Versions.Contains("Assets/UI/Shop.view"));
        TestManifests.Load(TestManifests.Sample());

        Assert.True(Versions.Contains("Assets/UI/Shop.view"));
        Assert.True(Versions.Contains("sound"));
        Assert.False(Versions.Contains("Assets/UI"));
    }

    [Fact]
    public void Changed_is_true_until_the_entry_file_is_the_loaded_one()
    {
        var bytes = TestManifests.Marker("a.txt");
        var entry = TestManifests.Entry("Main", "Main_v1.json", bytes);
        _fixture.WriteDownloaded(entry.file, bytes);

        Assert.True(Versions.Changed(entry));
        Assert.True(Versions.LoadVersion(entry));
        Assert.False(Versions.Changed(entry));
        Assert.True(Versions.Changed(new BuildVersion { name = "Main", file = "Main_v2.json" }));
    }
}
