using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Platform.Content;

namespace Platform.Tests.Content;

/// <summary>Bundles written by hand, with the lies a hostile server could tell about their sizes.</summary>
public static class ForgedBundles
{
    const uint CentralSignature = 0x02014B50;

    /// <summary>An index listing the entries as text assets of the given sizes.</summary>
    public static string Index(params (string Path, long Size)[] entries) =>
        "{\"format\":1,\"name\":\"forged\",\"entries\":["
        + string.Join(",", entries.Select(e => $"{{\"path\":\"{e.Path}\",\"kind\":\"text\",\"size\":{e.Size}}}"))
        + "]}";

    /// <summary>A bundle of that index text and those stored entries, in that order.</summary>
    public static byte[] Build(string index, params (string Path, byte[] Bytes)[] entries)
    {
        using var zipBytes = new MemoryStream();
        using (var zip = new ZipArchive(zipBytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, BundleFormat.IndexEntryName, Encoding.UTF8.GetBytes(index));
            foreach (var (path, bytes) in entries)
            {
                Add(zip, path, bytes);
            }
        }
        var bundle = new byte[BundleFormat.PreludeLength + zipBytes.Length];
        BundleFormat.WritePrelude(bundle, zipBytes.Length);
        zipBytes.ToArray().CopyTo(bundle, BundleFormat.PreludeLength);
        return bundle;
    }

    /// <summary>Makes both zip headers of the entry claim <paramref name="length"/> uncompressed bytes.</summary>
    public static byte[] ClaimLength(byte[] bundle, string path, uint length)
    {
        var name = Encoding.UTF8.GetBytes(path);
        var zip = bundle.AsSpan(BundleFormat.PreludeLength);
        for (int at = 0; at + 46 <= zip.Length; at++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(zip[at..]) != CentralSignature
                || BinaryPrimitives.ReadUInt16LittleEndian(zip[(at + 28)..]) != name.Length
                || !zip.Slice(at + 46, name.Length).SequenceEqual(name))
            {
                continue;
            }
            BinaryPrimitives.WriteUInt32LittleEndian(zip[(at + 24)..], length);
            int local = (int)BinaryPrimitives.ReadUInt32LittleEndian(zip[(at + 42)..]);
            BinaryPrimitives.WriteUInt32LittleEndian(zip[(local + 22)..], length);
            return bundle;
        }
        throw new ArgumentException($"The bundle stores no '{path}'.", nameof(path));
    }

    static void Add(ZipArchive zip, string path, byte[] bytes)
    {
        using var stream = zip.CreateEntry(path, CompressionLevel.Optimal).Open();
        stream.Write(bytes);
    }
}
