using Parcelio;

namespace Host.Tests.Content;

/// <summary>Small manifests built in code, and the JSON files of versions lists and manifests.</summary>
public static class TestManifests
{
    /// <summary>
    /// A manifest of three bundles: "ui" (Assets/UI/Shop.view, Assets/UI/Shop/Icon.png), "common"
    /// (Assets/Common/Font.txt) and "sound" (Assets/Sound/Click.wav), "ui" depending on "common";
    /// groups "Shop" (the shop view) and "Lobby" (the font and the click), and "Both" (the shop
    /// view and the font).
    /// </summary>
    public static Manifest Sample(string name = "Main", string bundleExtension = "")
    {
        var manifest = new Manifest
        {
            bundleExtension = bundleExtension,
            version = 1,
            dirs = ["Assets/UI", "Assets/UI/Shop", "Assets/Common", "Assets/Sound"],
            assets =
            [
                new ManifestAsset { id = 0, dir = 0, name = "Shop.view", bundle = 0 },
                new ManifestAsset { id = 1, dir = 1, name = "Icon.png", bundle = 0 },
                new ManifestAsset { id = 2, dir = 2, name = "Font.txt", bundle = 1 },
                new ManifestAsset { id = 3, dir = 3, name = "Click.wav", bundle = 2 },
            ],
            bundles =
            [
                new ManifestBundle { id = 0, name = "ui", size = 10, hash = "aaa", deps = [1], groupName = "Shop" },
                new ManifestBundle { id = 1, name = "common", size = 10, hash = "bbb", groupName = "Lobby" },
                new ManifestBundle { id = 2, name = "sound", size = 10, hash = "ccc", groupName = "Lobby" },
            ],
            groups =
            [
                new ManifestGroup { groupName = "Shop", resId = [0] },
                new ManifestGroup { groupName = "Lobby", resId = [2, 3] },
                new ManifestGroup { groupName = "Both", resId = [0, 2] },
            ],
        };
        manifest.name = name;
        manifest.OnLoad();
        return manifest;
    }

    /// <summary>A one-asset manifest whose asset path tells which copy of it was loaded.</summary>
    public static byte[] Marker(string assetName, int version = 1)
    {
        var manifest = new Manifest
        {
            version = version,
            dirs = ["Assets/Marks"],
            assets = [new ManifestAsset { id = 0, dir = 0, name = assetName, bundle = 0 }],
            bundles = [new ManifestBundle { id = 0, name = "marks", size = 1, hash = "h" }],
        };
        return JsonFile.Serialize(manifest);
    }

    public static BuildVersion Entry(string name, string file, byte[] bytes) =>
        new() { name = name, file = file, size = bytes.LongLength, hash = Utility.ComputeHash(bytes) };

    public static byte[] List(long timestamp, params BuildVersion[] data) =>
        JsonFile.Serialize(new BuildVersions { timestamp = timestamp, data = [.. data] });

    /// <summary>Loads a manifest into the framework as if a versions entry had named it.</summary>
    public static void Load(Manifest manifest)
    {
        Versions.Manifests.Add(manifest);
        Versions.NameWithManifests[manifest.name] = manifest;
    }
}
