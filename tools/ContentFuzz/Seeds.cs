using ContentBuild;
using Parcelio;
using Platform.Content;

namespace ContentFuzz;

/// <summary>
/// The valid inputs the mutations start from: everything a build of the sample content writes
/// (bundles, the versions file, the manifest, the views), plus a few small hand-made ones that
/// reach the corners the sample leaves out (split-mode versions, dependencies, groups).
/// </summary>
public sealed class Seeds : IDisposable
{
    readonly string _build;

    public Seeds(string repositoryRoot, string scratch)
    {
        _build = Path.Combine(scratch, "sample-build");
        var result = ContentBuilder.Build(new ContentBuildOptions
        {
            SourceFolder = Path.Combine(repositoryRoot, "content", "sample"),
            OutputFolder = _build,
            Timestamp = 1,
        });
        PackageFolder = result.PackageFolder;

        var server = Directory.GetFiles(result.ServerPlatformFolder).Order(StringComparer.Ordinal).ToArray();
        Bundles = [.. server.Where(f => f.EndsWith(".bundle", StringComparison.Ordinal)).Select(f => WithoutHeader(File.ReadAllBytes(f))), SmallBundle()];
        VersionsFiles = [File.ReadAllBytes(Path.Combine(result.ServerPlatformFolder, "versions.json")), JsonFile.Serialize(SplitVersions())];
        ManifestFiles = [.. server.Where(f => Path.GetFileName(f).StartsWith("Main_", StringComparison.Ordinal)).Select(File.ReadAllBytes), JsonFile.Serialize(SmallManifest())];
        Views = [.. Directory.GetFiles(Path.Combine(result.PackageFolder, "Resources", "UI"), "*.json", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".atlas.json", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(File.ReadAllBytes), SmallView];
    }

    /// <summary>The built packaged folder, where the views find their atlases.</summary>
    public string PackageFolder { get; }

    /// <summary>Bundles as they start at their offset: prelude, then the archive.</summary>
    public IReadOnlyList<byte[]> Bundles { get; }

    public IReadOnlyList<byte[]> VersionsFiles { get; }

    public IReadOnlyList<byte[]> ManifestFiles { get; }

    public IReadOnlyList<byte[]> Views { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_build, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    static byte[] WithoutHeader(byte[] file)
    {
        int at = file.AsSpan().IndexOf(BundleFormat.Magic);
        return at < 0 ? file : file[at..];
    }

    static byte[] SmallBundle()
    {
        var writer = new BundleArchiveWriter("ui");
        writer.Add("Assets/UI/Shop.view", BundleEntryKind.ViewTemplate, SmallView);
        writer.Add("Assets/UI/Empty.txt", BundleEntryKind.TextAsset, []);
        writer.Add("Assets/Scripts_lua/Main.lua", BundleEntryKind.Script, "function Main() end\n"u8.ToArray());
        writer.AddDependency("common");
        return writer.ToArray();
    }

    static BuildVersions SplitVersions() => new()
    {
        timestamp = 7,
        splitManifestEnabled = true,
        encryptionEnabled = true,
        streamingAssets = [new AssetLocation { name = "ui_aaa.bundle", offset = 41 }],
        data = [new BuildVersion { name = "Main", file = "Main_v1_abc.json", size = 100, hash = "abc" }],
        childData =
        [
            new ChildBuildVersion { name = "Main_Shop", file = "Main_Shop_v1_def.json", size = 50, hash = "def", build = "Main", groupName = "Shop" },
            new ChildBuildVersion { name = "Main_Auto", file = "Main_Auto_v1_0aa.json", size = 50, hash = "0aa", build = "Main", groupName = "Auto" },
        ],
    };

    static Manifest SmallManifest() => new()
    {
        bundleExtension = ".bundle",
        version = 3,
        binaryVersion = new BuildVersion { name = "bin", file = "bin_v1.bin", size = 10, hash = "b" },
        dirs = ["Assets/UI", "Assets/UI/Shop", "Assets/Common"],
        assets =
        [
            new ManifestAsset { id = 0, dir = 0, name = "Shop.view", bundle = 0, deps = [1] },
            new ManifestAsset { id = 1, dir = 1, name = "Icon.png", bundle = 0 },
            new ManifestAsset { id = 2, dir = 2, name = "Font.txt", bundle = 1 },
        ],
        bundles =
        [
            new ManifestBundle { id = 0, name = "ui", size = 10, hash = "aaa", deps = [1], groupName = "Shop" },
            new ManifestBundle { id = 1, name = "common", size = 10, hash = "bbb", groupName = "Lobby", isRaw = true },
        ],
        groups = [new ManifestGroup { groupName = "Shop", resId = [0, 1] }, new ManifestGroup { groupName = "Lobby", resId = [2] }],
    };

    static byte[] SmallView => """
        { "name": "Shop", "layer": "UI", "position": [0, 10, 0], "scale": [1, 1, 1],
          "components": [ { "component": "Panel", "depth": 2, "clipping": "SoftClip", "baseClipRegion": [0, 0, 400, 300] },
                          { "component": "ProgressBar", "foregroundWidget": { "ref": "Bar", "type": "Sprite" }, "value": 0.5 } ],
          "children": [ { "name": "Bar", "components": [ { "component": "Sprite", "atlas": "UI/Atlases/Lobby", "spriteName": "panel_bg", "type": "Sliced", "width": 200, "color": "#FF000080" } ] },
                        { "name": "Title", "active": false, "components": [ { "component": "Label", "text": "Shop", "fontSize": 30, "pivot": "TopLeft", "effectColor": [0, 0, 0, 1] } ] } ] }
        """u8.ToArray();
}
