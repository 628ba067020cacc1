using System.Text.Json;
using ContentBuild;
using Integration.Tests.Window;
using Norvale;
using Parcelio;
using Platform.Content;
using Platform.Engine;
using Platform.Services;

namespace Integration.Tests.Content;

/// <summary>The content build's package as the app takes it: the host started on it, and the older loader's bundle table in it.</summary>
public sealed class PackagedContentTests : IDisposable
{
    const string Lobby = "Assets/UI/Lobby/LobbyView.view.json";

    readonly ContentWorkspace _workspace = new();
    readonly ContentBuildResult _build;

    public PackagedContentTests()
    {
        _build = ContentBuilder.Build(new ContentBuildOptions { SourceFolder = _workspace.Source, OutputFolder = _workspace.Folder("out") });
    }

    public void Dispose()
    {
        Versions.Reset();
        ZentiroAssetbundleConfig.s_instantce = null;
        _workspace.Dispose();
    }

    // The splash holds the first 3.3 s (about 100 frames); the app starts after it.
    Task<(int ExitCode, string Output)> RunHost(string package) => HostProcess.Run(
        "--headless", "--frames", "180", "--log",
        "--content", package,
        "--data", _workspace.Folder("data"),
        "--cache", _workspace.Folder("cache"));

    [Fact]
    public async Task The_host_runs_the_sample_from_a_package_given_with_content()
    {
        var (exitCode, output) = await RunHost(_build.PackageFolder);

        Assert.True(exitCode == 0, output);
        Assert.Contains("Sample content started", output, StringComparison.Ordinal);
        Assert.Contains("Sample lobby opened: LobbyView/Coin", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Lua Miss!", output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_package_holding_a_file_it_does_not_list_ends_the_start_in_the_failure_dialog()
    {
        File.WriteAllText(Path.Combine(_build.PackageFolder, "Assets.lua"), "print('not from a bundle')");

        var (exitCode, output) = await RunHost(_build.PackageFolder);

        Assert.True(exitCode == 0, output);
        Assert.Contains("Dialog InitFaild: StartUp:", output, StringComparison.Ordinal);
        Assert.Contains("The packaged content is refused (Assets.lua is not one of the packaged files).", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Sample content started", output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_older_loader_finds_every_shipped_asset_through_the_packaged_table()
    {
        Folders.Configure(_workspace.Folder("data"), _workspace.Folder("cache"), _build.PackageFolder);
        ZentiroAssetbundleConfig.s_instantce = null;
        CrashReportClient.ClearReports();
        _ = EngineHost.CreateHeadless();

        var view = Assert.IsType<Node>(ResourceManager.LoadAsync(Lobby, string.Empty));

        Assert.Equal("LobbyView", view.Name);
        Assert.True(view.ActiveInHierarchy);
        Assert.Empty(CrashReportClient.Reports);
        var folder = Path.Combine(_build.PackageFolder, ContentBuilder.OlderLoaderFolder);
        using var table = BundleArchive.Open(Path.Combine(folder, ContentBuilder.BundleTableFile));
        using var doc = JsonDocument.Parse(table.ReadText("AssetBundles"));
        var listed = doc.RootElement.GetProperty("assetbundle").EnumerateObject()
            .SelectMany(b => b.Value.GetProperty("assets").EnumerateArray().Select(a => a.GetString()!))
            .Order(StringComparer.Ordinal);
        Assert.Equal(_build.Bundles.Where(b => b.Shipped).SelectMany(b => b.Assets).Order(StringComparer.Ordinal), listed);
        ResourceManager.getInstance().OnRelease();
    }
}
