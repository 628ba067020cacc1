using ContentBuild;
using DevServer.Core.Content;
using Integration.Tests.Content;
using Parcelio;
using Platform.Engine;

namespace Integration.Tests.ContentDownload;

/// <summary>
/// The version check against the loopback server serving two builds of the sample content: the
/// shipped one and a newer one with a changed text, swapped in mid-test.
/// </summary>
public sealed class DownloadCheckUpdateTests : IDisposable
{
    readonly ContentWorkspace _workspace = new();
    readonly ContentBuildResult _shipped;
    readonly ContentBuildResult _newer;
    readonly string _shippedTree;
    readonly string _newerTree;
    readonly string _package;
    readonly DownloadRig _rig;

    public DownloadCheckUpdateTests()
    {
        _shipped = Build();
        _shippedTree = _workspace.Folder("tree-shipped");
        ContentWorkspace.Copy(_shipped.ServerFolder, _shippedTree);
        _package = _workspace.Folder("package");
        ContentWorkspace.Copy(_shipped.PackageFolder, _package);
        File.WriteAllText(Path.Combine(_workspace.Source, "Assets", "Texts", "News.txt"), "new text\n");
        _newer = Build();
        _newerTree = _workspace.Folder("tree-newer");
        ContentWorkspace.Copy(_newer.ServerFolder, _newerTree);

        _rig = new DownloadRig(_shippedTree);
        Folders.Configure(Path.Combine(_rig.Root, "data"), Path.Combine(_rig.Root, "cache"), _package);
        Versions.VerifyMode = VerifyMode.Hash;
        var start = Versions.InitializeAsync();
        Assert.True(_rig.PumpCompleted(start));
        Assert.Equal(OperationStatus.Success, start.status);
    }

    public void Dispose()
    {
        _rig.Dispose();
        _workspace.Dispose();
    }

    ContentBuildResult Build() =>
        ContentBuilder.Build(new ContentBuildOptions { SourceFolder = _workspace.Source, OutputFolder = _workspace.Folder("out") });

    [Fact]
    public void The_shipped_list_again_has_no_changes_and_the_newer_one_lists_its_changed_manifest_which_then_loads()
    {
        var same = Versions.CheckUpdateAsync();
        Assert.True(_rig.PumpCompleted(same));
        Assert.Equal(OperationStatus.Success, same.status);
        Assert.Empty(same.changes);
        Assert.Equal(0, same.downloadSize);
        Assert.False(Versions.Contains("Assets/Texts/News.txt"));

        _rig.Server.Tree = _newerTree;
        var newer = Versions.CheckUpdateAsync();
        Assert.True(_rig.PumpCompleted(newer));

        Assert.Equal(OperationStatus.Success, newer.status);
        JsonFile.Read(Path.Combine(_newer.ServerPlatformFolder, Versions.Filename), out BuildVersions list);
        Assert.Equal(list.data.Select(e => e.file), newer.changes.Select(e => e.file));
        Assert.Equal(list.data.Sum(e => e.size), newer.downloadSize);

        var batch = newer.DownloadAsync();
        Assert.True(_rig.PumpCompleted(batch));
        Assert.Equal(OperationStatus.Success, batch.status);
        Assert.True(Versions.Contains("Assets/Texts/News.txt"));
        Assert.Equal(list.data[0].file, Versions.NameWithManifests["Main"].file);
        Assert.Equal(
            File.ReadAllBytes(Path.Combine(_newer.ServerPlatformFolder, Versions.Filename)),
            File.ReadAllBytes(Path.Combine(_rig.Downloads, Versions.Filename)));
        Assert.Empty(newer.changes);
    }

    [Fact]
    public void A_list_with_the_shipped_timestamp_lists_no_changes_even_when_its_entries_differ()
    {
        var sameTime = ContentBuilder.Build(new ContentBuildOptions
        {
            SourceFolder = _workspace.Source,
            OutputFolder = _workspace.Folder("out-same-time"),
            Timestamp = _shipped.Timestamp,
        });
        JsonFile.Read(Path.Combine(sameTime.ServerPlatformFolder, Versions.Filename), out BuildVersions list);
        Assert.Equal(_shipped.Timestamp, list.timestamp);
        Assert.NotEqual(Versions.NameWithManifests["Main"].file, list.data[0].file);
        _rig.Server.Tree = sameTime.ServerFolder;

        var check = Versions.CheckUpdateAsync();
        Assert.True(_rig.PumpCompleted(check));

        Assert.Equal(OperationStatus.Success, check.status);
        Assert.Empty(check.changes);
        Assert.Equal(0, check.downloadSize);
    }

    /// <summary>Every file of the download folder with its bytes.</summary>
    SortedDictionary<string, byte[]> DownloadFolder() => ContentWorkspace.ReadTree(_rig.Downloads);

    /// <summary>Serves the newer tree as an attacker could change it; answers the part of the error that names the fault.</summary>
    string Tamper(string fault)
    {
        var tree = _workspace.Folder("tree-" + fault.Replace(' ', '-'));
        ContentWorkspace.Copy(_newerTree, tree);
        var list = Path.Combine(tree, Downloader.PlatformName, Versions.Filename);
        var signature = ContentSignature.SignaturePath(list);
        _rig.Server.Tree = tree;
        switch (fault)
        {
            case "other key":
                using (var other = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256))
                {
                    File.WriteAllBytes(signature, ContentSignature.Create(File.ReadAllBytes(list), other));
                }
                return "is signed with another key";
            case "changed byte":
                var bytes = File.ReadAllBytes(list);
                bytes[Array.IndexOf(bytes, (byte)'{') + 1] = (byte)' ';
                File.WriteAllBytes(list, bytes);
                return "has a signature that does not match its bytes";
            case "missing signature":
                File.Delete(signature);
                return "its signature could not be fetched (Download " + _rig.Server.BaseAddress + DownloadRig.ServedPath(Versions.Filename) + ".sig failed with HTTP 404";
            case "replayed signature":
                File.Copy(Path.Combine(_shippedTree, Downloader.PlatformName, ContentSignature.SignaturePath(Versions.Filename)), signature, overwrite: true);
                return "has a signature that does not match its bytes";
            default:
                throw new ArgumentOutOfRangeException(nameof(fault));
        }
    }

    [Theory]
    [InlineData("other key")]
    [InlineData("changed byte")]
    [InlineData("missing signature")]
    [InlineData("replayed signature")]
    public void A_list_that_is_not_the_publishers_fails_the_check_and_nothing_changes(string fault)
    {
        var before = DownloadFolder();
        var loaded = Versions.NameWithManifests["Main"].file;
        var named = Tamper(fault);

        var check = Versions.CheckUpdateAsync();
        Assert.True(_rig.PumpCompleted(check));
        var batch = check.DownloadAsync();
        Assert.True(_rig.PumpCompleted(batch));

        Assert.Equal(OperationStatus.Failed, check.status);
        Assert.Contains(named, check.error);
        Assert.Empty(check.changes);
        Assert.Equal(before, DownloadFolder());
        Assert.False(File.Exists(Path.Combine(_rig.Root, "cache", Versions.Filename)));
        Assert.Equal(loaded, Versions.NameWithManifests["Main"].file);
        Assert.False(Versions.Contains("Assets/Texts/News.txt"));
    }

    [Fact]
    public void An_older_list_with_its_own_good_signature_cannot_roll_the_applied_content_back()
    {
        _rig.Server.Tree = _newerTree;
        var newer = Versions.CheckUpdateAsync();
        Assert.True(_rig.PumpCompleted(newer));
        Assert.True(_rig.PumpCompleted(newer.DownloadAsync()));
        Assert.True(Versions.Contains("Assets/Texts/News.txt"));
        var applied = DownloadFolder();

        _rig.Server.Tree = _shippedTree;
        var older = Versions.CheckUpdateAsync();
        Assert.True(_rig.PumpCompleted(older));
        Assert.True(_rig.PumpCompleted(older.DownloadAsync()));

        Assert.Equal(OperationStatus.Failed, older.status);
        Assert.Contains($"its timestamp {_shipped.Timestamp} is older than the {_newer.Timestamp} of the list in use", older.error);
        Assert.Equal(applied, DownloadFolder());
        Assert.True(Versions.Contains("Assets/Texts/News.txt"));
    }

    [Theory]
    [InlineData("server error", "HTTP 500")]
    [InlineData("not found", "HTTP 404")]
    [InlineData("not a list", "is refused: versions.json has a signature that does not match its bytes")]
    public void A_version_check_that_cannot_fetch_or_read_the_list_fails_with_the_reason(string fault, string errorPart)
    {
        _rig.Server.Tree = _newerTree;
        var path = DownloadRig.ServedPath(Versions.Filename);
        switch (fault)
        {
            case "server error":
                _rig.Server.SetFault(path, ContentFault.ServerError());
                break;
            case "not found":
                _rig.Server.SetFault(path, ContentFault.NotFound());
                break;
            default:
                File.WriteAllText(Path.Combine(_newerTree, path), "<html>maintenance</html>");
                break;
        }

        var check = Versions.CheckUpdateAsync();
        Assert.True(_rig.PumpCompleted(check));

        Assert.Equal(OperationStatus.Failed, check.status);
        Assert.Contains(errorPart, check.error);
        Assert.Empty(check.changes);
        Assert.Equal(1, _rig.Server.RequestCount(path));
        Assert.True(_rig.Log.Contains(LogType.Warning, "Unable to complete CheckUpdate with error"));
    }
}
