using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using CsCheck;
using Platform.Content;

namespace ContentFuzz;

/// <summary>
/// The bundle reader: opens a mutated bundle and reads every entry it lists. Inputs are rebuilt from
/// the seeds' parts, so a mutation can land in the index text behind the archive's compression and
/// checksums, in the archive's own numbers, in the raw bytes, or in a forged entry length that the
/// index and both zip headers agree on.
/// </summary>
public sealed class BundleTarget : IFuzzTarget
{
    readonly Part[] _seeds;

    public BundleTarget(IReadOnlyList<byte[]> bundles)
    {
        _seeds = bundles.Select(Part.Of).ToArray();
        var forge = Gen.Frequency(
            (3, Gen.Const(((int Entry, int Value, bool Compressed)?)null)),
            (1, Gen.Select(Gen.Int, Gen.Int, Gen.Bool, static (e, v, c) => ((int, int, bool)?)(e, v, c))));
        Inputs = Gen.Select(
            MutationGen.Of(_seeds.Length, 0, 3),
            Gen.Int[0, 2],
            forge,
            MutationGen.Some(0, 2),
            MutationGen.Some(0, 3),
            Gen.Bool,
            (index, compression, forged, fields, bytes, fixPrelude) => Build(index.Seed, index.Mutations, compression, forged, fields, bytes, fixPrelude));
    }

    public string Name => "bundle";

    public int Threads => 4;

    public Gen<byte[]> Inputs { get; }

    public bool Run(byte[] input)
    {
        var path = Scratch.Write("bundle.bin", input);
        try
        {
            // Now and then the caller knows the bundle's size from its manifest, or a smaller one.
            long declaredSize = (input.Length % 3) switch
            {
                0 => 0,
                1 => input.Length,
                _ => input.Length / 2,
            };
            using var bundle = BundleArchive.Open(path, 0, declaredSize);
            var entries = bundle.Entries;
            for (int i = 0; i < entries.Count; i++)
            {
                bundle.ReadBytes(entries[i]);
            }
            if (entries.Count > 0)
            {
                bundle.ReadText(entries[0].Path);
            }
            return true;
        }
        catch (BundleFormatException)
        {
            return false;
        }
    }

    byte[] Build(int seed, Mutation[] indexMutations, int compression, (int Entry, int Value, bool Compressed)? forged, Mutation[] fields, Mutation[] bytes, bool fixPrelude)
    {
        var part = _seeds[seed];
        var index = Mutator.ApplyJson(part.Index, indexMutations);
        (string Name, uint Length, bool Compressed)? forge = null;
        if (forged is { } f && part.Entries.Length > 0)
        {
            var (name, _) = part.Entries[(int)((uint)f.Entry % (uint)part.Entries.Length)];
            forge = (name, (uint)Interesting.Numbers[(int)((uint)f.Value % (uint)Interesting.Numbers.Length)], f.Compressed);
            // The index claims the same length for that entry, as a forger who wants it read would.
            var pattern = "(\"path\"\\s*:\\s*\"" + Regex.Escape(name) + "\"[^}]*\"size\"\\s*:\\s*)-?[0-9]+";
            var text = Regex.Replace(Encoding.UTF8.GetString(index), pattern, m => m.Groups[1].Value + forge.Value.Length);
            index = Encoding.UTF8.GetBytes(text);
        }
        var level = compression == 1 ? CompressionLevel.NoCompression : CompressionLevel.Fastest;
        using var zipBytes = new MemoryStream();
        using (var zip = new ZipArchive(zipBytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, BundleFormat.IndexEntryName, index, compression == 2 ? CompressionLevel.NoCompression : level);
            foreach (var (name, data) in part.Entries)
            {
                Add(zip, name, data, level);
            }
        }
        var archive = zipBytes.ToArray();
        if (forge is { } g)
        {
            ZipFields.ForgeLength(archive, g.Name, g.Length, g.Compressed);
        }
        foreach (var m in fields)
        {
            ZipFields.Apply(archive, m);
        }
        var bundle = new byte[BundleFormat.PreludeLength + archive.Length];
        BundleFormat.WritePrelude(bundle, archive.Length);
        archive.CopyTo(bundle, BundleFormat.PreludeLength);
        var mutated = Mutator.ApplyBytes(bundle, bytes);
        if (fixPrelude && mutated.Length >= BundleFormat.PreludeLength && mutated.Length != bundle.Length)
        {
            BundleFormat.WritePrelude(mutated, mutated.Length - BundleFormat.PreludeLength);
        }
        return mutated;
    }

    static void Add(ZipArchive zip, string name, byte[] data, CompressionLevel level)
    {
        using var stream = zip.CreateEntry(name, level).Open();
        stream.Write(data);
    }

    /// <summary>A seed taken apart: its index text and its other entries, in archive order.</summary>
    sealed record Part(byte[] Index, (string Name, byte[] Data)[] Entries)
    {
        public static Part Of(byte[] bundle)
        {
            using var zip = new ZipArchive(new MemoryStream(bundle, BundleFormat.PreludeLength, bundle.Length - BundleFormat.PreludeLength), ZipArchiveMode.Read);
            byte[] index = [];
            var entries = new List<(string, byte[])>();
            foreach (var entry in zip.Entries)
            {
                using var stream = entry.Open();
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                if (entry.FullName == BundleFormat.IndexEntryName)
                {
                    index = copy.ToArray();
                }
                else
                {
                    entries.Add((entry.FullName, copy.ToArray()));
                }
            }
            return new Part(index, entries.ToArray());
        }
    }
}
