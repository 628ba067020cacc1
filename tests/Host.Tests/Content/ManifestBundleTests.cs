using Parcelio;
using Platform.Content;
using Platform.Engine;

namespace Host.Tests.Content;

public sealed class ManifestBundleTests : IDisposable
{
    readonly ContentFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Theory]
    [InlineData("Main_v1_abc.bundle", false, "Assets/Main.json")]
    [InlineData("Main.bundle", false, "Assets/Main.json")]
    [InlineData("Main_Base_abc.json", false, "Assets/Main.json")]
    [InlineData("Main_Base_abc.json", true, "Assets/Main_base.json")]
    [InlineData("Main_abc.json", true, "Assets/Main.json")]
    public void The_manifest_text_inside_a_bundle_is_found_by_the_file_name(string file, bool split, string expected)
    {
        Versions.SplitManifestEnabled = split;

        Assert.Equal(expected, Versions.GetManifestAssetPath(file));
    }

    [Fact]
    public void A_manifest_packed_in_a_bundle_loads_like_a_plain_one()
    {
        var writer = new BundleArchiveWriter("Main");
        writer.Add("Assets/Main.json", BundleEntryKind.TextAsset, TestManifests.Marker("packed.txt"));
        var bytes = writer.ToArray();
        _fixture.WriteDownloaded("Main_v1_x.bundle", bytes);
        Versions.ManifestPackToBundleEnabled = true;

        Assert.True(Versions.LoadVersion(TestManifests.Entry("Main", "Main_v1_x.bundle", bytes)));

        Assert.True(Versions.Contains("Assets/Marks/packed.txt"));
    }

    [Fact]
    public void A_manifest_bundle_without_the_manifest_text_is_reported_and_not_loaded()
    {
        var writer = new BundleArchiveWriter("Main");
        writer.Add("Assets/Other.json", BundleEntryKind.TextAsset, TestManifests.Marker("packed.txt"));
        var bytes = writer.ToArray();
        _fixture.WriteDownloaded("Main_v1_x.bundle", bytes);
        Versions.ManifestPackToBundleEnabled = true;

        Assert.False(Versions.LoadVersion(TestManifests.Entry("Main", "Main_v1_x.bundle", bytes)));

        Assert.True(_fixture.Log.Contains(LogType.Error, "holds no Assets/Main.json"));
        Assert.Empty(Versions.Manifests);
    }
}
