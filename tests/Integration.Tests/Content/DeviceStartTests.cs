using System.Text.Json.Nodes;
using ContentBuild;
using Parcelio;
using Platform.Engine;

namespace Integration.Tests.Content;

/// <summary>The framework's start-up over what the build tool wrote: the packaged folder, then a newer server tree.</summary>
public sealed class DeviceStartTests : IDisposable
{
    readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        Versions.Reset();
        for (int i = _owned.Count - 1; i >= 0; i--)
        {
            _owned[i].Dispose();
        }
    }

    ContentWorkspace Workspace(Action<JsonObject>? edit = null)
    {
        var workspace = new ContentWorkspace(edit);
        _owned.Add(workspace);
        return workspace;
    }

    /// <summary>A device whose packaged content is the build's package folder; answers its download folder.</summary>
    (EngineHost Host, string Downloads, LogCapture Log) Device(ContentWorkspace workspace, string packageFolder)
    {
        Folders.Configure(workspace.Folder("device-data"), workspace.Folder("device-cache"), packageFolder);
        Versions.Reset();
        Versions.VerifyMode = VerifyMode.Hash;
        var host = EngineHost.CreateHeadless();
        var log = EngineLog.Capture();
        _owned.Add(log);
        return (host, Path.Combine(workspace.Folder("device-data"), "Bundles"), log);
    }

    static Operation Start(EngineHost host)
    {
        var operation = Versions.InitializeAsync();
        for (int i = 0; i < 100 && !operation.isDone; i++)
        {
            host.Step(0.02);
        }
        return operation;
    }

    static ContentBuildResult Build(ContentWorkspace workspace, string output) =>
        ContentBuilder.Build(new ContentBuildOptions { SourceFolder = workspace.Source, OutputFolder = workspace.Folder(output) });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fresh_install_starts_from_the_package_and_finds_every_bundle_where_the_build_put_it(bool split)
    {
        var workspace = Workspace(split ? config => config["flags"]!["splitManifestEnabled"] = true : null);
        var build = Build(workspace, "out");
        var (host, downloads, _) = Device(workspace, build.PackageFolder);
        Downloader.DownloadURL = "http://127.0.0.1:1/";

        var operation = Start(host);

        Assert.Equal(OperationStatus.Success, operation.status);
        var manifest = Versions.NameWithManifests["Main"];
        foreach (var built in build.Bundles)
        {
            foreach (var asset in built.Assets)
            {
                Assert.True(Versions.Contains(asset), asset);
                Assert.Equal(built.FileName, manifest.GetBundle(asset)!.nameWithAppendHash);
            }
            var bundle = manifest.GetBundle(built.Name)!;
            Assert.Equal(built.Shipped, Versions.IsDownloaded(bundle, true));
            var where = PathManager.GetBundlePathOrURL(bundle);
            Assert.Equal(
                built.Shipped ? Path.Combine(build.PackageFolder, "Bundles", "data.bin") : "http://127.0.0.1:1/Nonsupport/" + built.FileName,
                where);
        }
        // A server bundle copied into the download folder passes the hash check of its header.
        var remote = build.Bundles.First(b => !b.Shipped);
        File.Copy(Path.Combine(build.ServerPlatformFolder, remote.FileName), Path.Combine(downloads, remote.FileName));
        Assert.True(Versions.IsDownloaded(manifest.GetBundle(remote.Name), false));
        Assert.Equal(
            build.Bundles.Where(b => b.Group == "Base").SelectMany(b => b.Assets).Order(StringComparer.Ordinal),
            Versions.GetGroupAssets(["Base"]).Order(StringComparer.Ordinal));
        Assert.Contains("Assets/Scripts_lua/Main.lua", Versions.GetGroupAssets(["Base"]));
    }

    [Fact]
    public void A_newer_server_tree_in_the_download_folder_takes_over_at_the_next_start()
    {
        var workspace = Workspace();
        var shipped = Build(workspace, "out");
        var installed = workspace.Folder("installed");
        ContentWorkspace.Copy(shipped.PackageFolder, installed);
        File.WriteAllText(Path.Combine(workspace.Source, "Assets", "Texts", "News.txt"), "new text\n");
        var updated = Build(workspace, "out");
        Assert.Equal(shipped.Timestamp + 1, updated.Timestamp);
        var (host, downloads, _) = Device(workspace, installed);
        Directory.CreateDirectory(downloads);
        JsonFile.Read(Path.Combine(updated.ServerPlatformFolder, "versions.json"), out BuildVersions list);
        foreach (var entry in list.data)
        {
            File.Copy(Path.Combine(updated.ServerPlatformFolder, entry.file), Path.Combine(downloads, entry.file));
        }
        File.Copy(Path.Combine(updated.ServerPlatformFolder, "versions.json"), Path.Combine(downloads, "versions.json"));
        File.Copy(Path.Combine(updated.ServerPlatformFolder, "versions.json.sig"), Path.Combine(downloads, "versions.json.sig"));

        var operation = Start(host);

        Assert.Equal(OperationStatus.Success, operation.status);
        Assert.True(Versions.Contains("Assets/Texts/News.txt"));
        Assert.Equal(shipped.Timestamp, Versions.Timestamp);
        Assert.Equal(list.data[0].file, Versions.NameWithManifests["Main"].file);
    }
}
