using Parcelio;

namespace Host.Tests.Content;

/// <summary>Sizing groups against the download folder, over the sample manifest (three bundles of 10 bytes).</summary>
public sealed class DownloadSizeTests : IDisposable
{
    readonly ContentFixture _fixture = new();
    readonly Manifest _manifest = TestManifests.Sample();

    public DownloadSizeTests()
    {
        TestManifests.Load(_manifest);
    }

    public void Dispose() => _fixture.Dispose();

    ManifestBundle Bundle(string name) => _manifest.GetBundle(name)!;

    /// <summary>Writes a downloaded file of that length; a complete one is made the listed bundle (its hash is the file's).</summary>
    void Present(string name, int length)
    {
        var bundle = Bundle(name);
        var bytes = new byte[length];
        _fixture.WriteDownloaded(bundle.nameWithAppendHash, bytes);
        if (length == bundle.size)
        {
            bundle.hash = Utility.ComputeHash(bytes);
        }
    }

    GetDownloadSize Size(params string[] groups)
    {
        var operation = Versions.GetDwonloadSizeWithGroup(groups);
        _fixture.RunUntilDone(operation);
        Assert.Equal(OperationStatus.Success, operation.status);
        return operation;
    }

    [Fact]
    public void A_group_whose_bundles_are_all_present_needs_nothing_but_still_totals_its_list()
    {
        Present("ui", 10);
        Present("common", 10);

        var size = Size("Shop");

        Assert.Equal(0, size.downloadSize);
        Assert.Empty(size.changes);
        Assert.Equal(_manifest.GetGroup("Shop")!.bundles.Sum(b => b.size), size.totalSize);
    }

    [Fact]
    public void A_bundle_two_groups_list_is_fetched_once_and_counted_each_time_it_is_listed()
    {
        var listed = _manifest.GetGroup("Shop")!.bundles.Concat(_manifest.GetGroup("Lobby")!.bundles).ToList();
        Assert.Equal(2, listed.Count(b => b.name == "common"));

        var size = Size("Shop", "Lobby");

        Assert.Equal(listed.Sum(b => b.size), size.totalSize);
        Assert.Equal(["ui", "common", "sound"], size.changes.Select(c => c.bundle));
        Assert.Equal(30, size.downloadSize);
        Assert.All(size.changes, c => Assert.Equal(Downloader.DownloadURL + Downloader.PlatformName + "/" + Path.GetFileName(c.savePath), c.url));
    }

    [Fact]
    public void A_partial_file_counts_only_its_missing_bytes()
    {
        Bundle("ui").size = 1000;
        Present("ui", 300);
        Present("common", 10);

        var size = Size("Shop");

        Assert.Equal(700, size.downloadSize);
        var change = Assert.Single(size.changes);
        Assert.Equal(300, change.downloadedSize);
        Assert.Equal(700, change.downloadSize);
    }

    [Theory]
    [InlineData(VerifyMode.Size, false, "aaa")]
    [InlineData(VerifyMode.Hash, false, "aaa")]
    [InlineData(VerifyMode.Hash, true, "aaa")]
    public void A_change_is_checked_by_hash_in_either_mode_and_carries_the_header_flag(VerifyMode mode, bool encryption, string expectedHash)
    {
        Versions.VerifyMode = mode;
        Versions.EncryptionEnabled = encryption;

        var size = Size("Shop");

        var ui = size.changes.Single(c => c.bundle == "ui");
        Assert.Equal(expectedHash, ui.hash);
        Assert.Equal(encryption, ui.encryption);
    }

    [Fact]
    public void Offline_nothing_is_missing()
    {
        Versions.OfflineMode = true;

        var size = Versions.GetDwonloadSizeWithGroup(["Shop"]);

        Assert.Equal(OperationStatus.Success, size.status);
        Assert.Equal(0, size.downloadSize);
    }
}
