using ContentBuild;
using DevServer.Core;
using DevServer.Core.Content;
using Integration.Tests.Content;
using Integration.Tests.ContentDownload;
using Integration.Tests.Window;
using Parcelio;

namespace Integration.Tests.ContentGroups;

/// <summary>
/// The sample content run by the host as a user runs it, with a hot-update record that names a
/// loopback content server: the sample's script fetches its optional group in the background.
/// </summary>
public sealed class SampleGroupDownloadTests : IDisposable
{
    readonly ContentWorkspace _workspace = new();
    readonly ContentBuildResult _build;
    readonly ContentServer _content;
    readonly HttpServer _records = new();

    public SampleGroupDownloadTests()
    {
        _build = ContentBuilder.Build(new ContentBuildOptions { SourceFolder = _workspace.Source, OutputFolder = _workspace.Folder("out") });
        _content = new ContentServer(_build.ServerFolder);
        _content.Start();
        _records.Start();
        _records.HotUpdateBody = HttpEndpoints.DefaultHotUpdateRecord(_records.BaseUrl, _content.BaseAddress);
    }

    public void Dispose()
    {
        _records.Dispose();
        _content.Dispose();
        _workspace.Dispose();
    }

    [Fact]
    public async Task The_sample_fetches_its_optional_group_in_the_background_and_opens_the_panel_it_holds()
    {
        var extras = _build.Bundles.Single(b => b.Group == "Extras");
        Assert.False(extras.Shipped);
        var environment = new Dictionary<string, string>
        {
            ["HOST_HOTUPDATE_HOST"] = "127.0.0.1:" + _records.Port,
            ["HOST_HOTUPDATE_PROTOCOL"] = "http",
        };

        // The splash holds the first 3.3 s (about 100 frames); the lobby and the download follow.
        var (exitCode, output) = await HostProcess.RunWith(environment,
            "--headless", "--frames", "220", "--log",
            "--content", _build.PackageFolder,
            "--data", _workspace.Folder("data"),
            "--cache", _workspace.Folder("cache"));

        Assert.True(exitCode == 0, output);
        Assert.Contains("Sample: downloading the Extras group in the background", output, StringComparison.Ordinal);
        Assert.Contains("Group DOWNLOAD completed. Extras", output, StringComparison.Ordinal);
        Assert.Contains("Sample: the Extras panel came out of the downloaded group", output, StringComparison.Ordinal);
        Assert.Equal(1, _content.RequestCount(DownloadRig.ServedPath(extras.FileName)));
        Assert.True(File.Exists(Path.Combine(_workspace.Folder("data"), PathManager.BundlesFolderName, extras.FileName)));
    }
}
