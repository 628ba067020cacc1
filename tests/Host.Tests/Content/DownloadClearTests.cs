using Parcelio;

namespace Host.Tests.Content;

/// <summary>
/// Clearing groups over the sample manifest: "Shop" lists ui and its dependency common, "Lobby"
/// lists common and sound, "Both" lists ui and common.
/// </summary>
public sealed class DownloadClearTests : IDisposable
{
    readonly ContentFixture _fixture = new();
    readonly Manifest _manifest = TestManifests.Sample();

    public DownloadClearTests()
    {
        TestManifests.Load(_manifest);
    }

    public void Dispose() => _fixture.Dispose();

    string FileOf(string bundle) => Path.Combine(_fixture.Downloaded, _manifest.GetBundle(bundle)!.nameWithAppendHash);

    [Theory]
    // Lobby is whole on disk, so the bundle it shares with the cleared groups stays.
    [InlineData("Shop,Both", "ui,common,sound", "common,sound")]
    // Lobby lacks sound and nothing kept depends on common: the whole list goes.
    [InlineData("Shop,Both", "ui,common", "")]
    // Both is whole on disk and lists everything Shop does.
    [InlineData("Shop", "ui,common", "ui,common")]
    // ui stays on disk and depends on common, so clearing Lobby keeps common.
    [InlineData("Lobby", "ui,common,sound", "ui,common")]
    [InlineData("Lobby", "common,sound", "")]
    public void Clearing_deletes_the_groups_bundles_except_those_still_needed(string groups, string onDisk, string expectedLeft)
    {
        foreach (var bundle in onDisk.Split(','))
        {
            _fixture.WriteDownloaded(_manifest.GetBundle(bundle)!.nameWithAppendHash, new byte[10]);
        }
        var stranger = _fixture.WriteDownloaded("notes.txt", [1]);
        var list = _fixture.WriteDownloaded(Versions.Filename, [2]);
        var paths = new List<string>();

        var clear = Versions.ClearFilesAsyncByGroupNames(groups.Split(','));
        clear.updated += (_, path) => paths.Add(path);
        _fixture.RunUntilDone(clear);

        Assert.Equal(OperationStatus.Success, clear.status);
        Assert.Equal(1f, clear.progress);
        var left = new[] { "ui", "common", "sound" }.Where(b => File.Exists(FileOf(b)));
        Assert.Equal(expectedLeft, string.Join(",", left));
        Assert.Equal(clear.max, paths.Count);
        Assert.True(File.Exists(stranger));
        Assert.True(File.Exists(list));
    }

    [Fact]
    public void Clearing_with_no_download_folder_completes_at_once()
    {
        Directory.Delete(_fixture.Downloaded, recursive: true);

        var clear = Versions.ClearFilesAsyncByGroupNames(["Shop"]);

        Assert.Equal(OperationStatus.Success, clear.status);
        Assert.Empty(clear.files);
        Assert.Equal(0, clear.max);
    }
}
