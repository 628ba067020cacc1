using ContentBuild;
using DevServer.Core.Content;
using Integration.Tests.Content;
using Parcelio;
using Platform.Engine;

namespace Integration.Tests.ContentDownload;

/// <summary>
/// Assets whose bundle is not shipped: the sample's unclaimed texts go to a bundle of the "Auto"
/// group, which only the loopback content server has until an asset of it is loaded.
/// </summary>
public sealed class OnDemandBundleTests : IDisposable
{
    const string About = "Assets/Texts/About.txt";

    readonly ContentWorkspace _workspace = new();
    readonly ContentBuildResult _build;
    readonly DownloadRig _rig;
    readonly string _served;

    public OnDemandBundleTests()
    {
        _build = ContentBuilder.Build(new ContentBuildOptions { SourceFolder = _workspace.Source, OutputFolder = _workspace.Folder("out") });
        _rig = new DownloadRig(_build.ServerFolder);
        Folders.Configure(Path.Combine(_rig.Root, "data"), Path.Combine(_rig.Root, "cache"), _build.PackageFolder);
        var start = Versions.InitializeAsync();
        Assert.True(_rig.PumpCompleted(start));
        Assert.Equal(OperationStatus.Success, start.status);
        var remote = _build.Bundles.Single(b => b.Assets.Contains(About));
        Assert.False(remote.Shipped);
        _served = DownloadRig.ServedPath(remote.FileName);
    }

    public void Dispose()
    {
        _rig.Dispose();
        _workspace.Dispose();
    }

    string Text => File.ReadAllText(Path.Combine(_workspace.Source, About));

    [Fact]
    public void A_load_fetches_the_bundle_and_a_later_load_reads_the_downloaded_file()
    {
        var handle = Asset.LoadAsync(About, typeof(TextAsset))!;
        var bundle = ((BundledAsset)handle).dependencies!.bundles[0];
        Assert.IsType<DownloadBundle>(bundle);

        Assert.True(_rig.Pump(() => handle.isDone));
        Assert.Equal(Text, ((TextAsset)handle.asset!).Text);
        Assert.Equal(1, _rig.Server.RequestCount(_served));
        Assert.Equal(Path.Combine(_rig.Downloads, bundle.info.nameWithAppendHash), bundle.pathOrURL);

        handle.Release();
        Assert.True(_rig.Pump(() => bundle.status == LoadableStatus.Unloaded));
        var again = Asset.Load(About, typeof(TextAsset))!;

        Assert.Equal(Text, ((TextAsset)again.asset!).Text);
        Assert.IsType<LocalBundle>(((BundledAsset)again).dependencies!.bundles[0]);
        Assert.Equal(1, _rig.Server.RequestCount(_served));
    }

    [Fact]
    public void A_failed_fetch_fails_the_asset_with_the_transfer_error()
    {
        _rig.Settings.maxRetryTimes = 0;
        _rig.Server.SetFault(_served, ContentFault.NotFound());

        (LoadableStatus Status, string? Error)? heard = null;

        var handle = Asset.LoadAsync(About, typeof(TextAsset), h => heard = (h.status, h.error))!;

        Assert.True(_rig.Pump(() => heard is not null));
        Assert.Equal(LoadableStatus.FailedToLoad, heard!.Value.Status);
        Assert.Contains("HTTP 404", heard.Value.Error, StringComparison.Ordinal);
        Assert.Null(handle.asset);
        // The failed load gave its reference back, and the walk of the same frame let the handle go.
        Assert.Equal((0, LoadableStatus.Unloaded), (handle.referenceCount, handle.status));
    }

    [Fact]
    public void A_synchronous_load_of_a_stalled_fetch_gives_up_after_the_transfer_time_out()
    {
        _rig.Server.SetFault(_served, ContentFault.Stall());

        var handle = Asset.Load(About, typeof(TextAsset))!;

        Assert.Equal(LoadableStatus.FailedToLoad, handle.status);
        Assert.Contains("did not arrive within 0.4 s", handle.error, StringComparison.Ordinal);
        var transfer = ((DownloadBundle)((BundledAsset)handle).dependencies!.bundles[0]).transfer!;
        Assert.Equal(DownloadStatus.Canceled, transfer.status);
        _rig.Server.ReleaseStalls();
    }
}
