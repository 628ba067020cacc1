using CsCheck;
using Parcelio;

namespace ContentFuzz;

/// <summary>
/// The manifest reader: loads a mutated manifest file the way a download is loaded, then follows
/// every table it derived (assets, bundles and their dependencies, folders, groups).
/// </summary>
public sealed class ManifestTarget : IFuzzTarget
{
    readonly IReadOnlyList<byte[]> _seeds;

    public ManifestTarget(IReadOnlyList<byte[]> seeds)
    {
        _seeds = seeds;
        Inputs = MutationGen.Of(seeds.Count, 1, 3).Select(x => Mutator.ApplyJson(_seeds[x.Seed], x.Mutations));
    }

    public string Name => "manifest";

    public int Threads => 4;

    public Gen<byte[]> Inputs { get; }

    public bool Run(byte[] input)
    {
        var path = Scratch.Write("manifest.json", input);
        var result = Versions.LoadManifest(path, "Main", packedInBundle: false, out var manifest);
        for (int i = 0; i < manifest.assets.Count; i++)
        {
            var asset = manifest.assets[i];
            manifest.GetAsset(asset.path);
            manifest.GetAsset(asset.id);
            var bundle = manifest.GetBundle(asset.path);
            if (bundle is not null)
            {
                _ = manifest.GetDependencies(bundle).Count();
            }
        }
        for (int i = 0; i < manifest.Directories.Count; i++)
        {
            var ids = manifest.GetAssetIds(manifest.Directories[i]);
            for (int j = 0; j < ids.Count; j++)
            {
                manifest.GetAsset(ids[j]);
            }
        }
        for (int i = 0; i < manifest.groups.Count; i++)
        {
            var group = manifest.GetGroup(manifest.groups[i].groupName);
            _ = group?.bundles.Count(b => b.size > 0);
        }
        return result == JsonReadResult.Loaded;
    }
}
