using CsCheck;
using Parcelio;

namespace ContentFuzz;

/// <summary>The versions reader: loads a mutated versions file, then looks up every entry and build it kept.</summary>
public sealed class VersionsTarget : IFuzzTarget
{
    readonly IReadOnlyList<byte[]> _seeds;

    public VersionsTarget(IReadOnlyList<byte[]> seeds)
    {
        _seeds = seeds;
        Inputs = MutationGen.Of(seeds.Count, 1, 3).Select(x => Mutator.ApplyJson(_seeds[x.Seed], x.Mutations));
    }

    public string Name => "versions";

    public int Threads => 4;

    public Gen<byte[]> Inputs { get; }

    public bool Run(byte[] input)
    {
        var path = Scratch.Write("versions.json", input);
        var result = Versions.LoadBuildVersions(path, out var versions);
        for (int i = 0; i < versions.data.Count; i++)
        {
            versions.GetVersion(versions.data[i].name);
        }
        for (int i = 0; i < versions.Builds.Count; i++)
        {
            _ = versions.GetChildren(versions.Builds[i]).Count(c => c.size > 0);
        }
        return result == JsonReadResult.Loaded;
    }
}
