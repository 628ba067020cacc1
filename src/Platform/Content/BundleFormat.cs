using System.Buffers.Binary;

namespace Platform.Content;

/// <summary>
/// The layout of a bundle: a 16-byte prelude ("TBUNDLE1", then the zip's length as a little-endian
/// unsigned 64-bit number), then a zip archive whose entry "bundle.json" indexes the typed assets
/// stored beside it. The prelude makes a bundle self-delimiting, so it can be read at an offset
/// inside a packed file or after a header without knowing its length in advance. docs/bundle-format.md
/// is the full description; keep the two in step.
/// </summary>
public static class BundleFormat
{
    public const int PreludeLength = 16;
    public const int Version = 1;
    public const string IndexEntryName = "bundle.json";

    // Asset paths longer than this are a sign of a broken or hostile index, not of real content.
    public const int MaxPathLength = 1024;

    public static ReadOnlySpan<byte> Magic => "TBUNDLE1"u8;

    /// <summary>The name of a kind in the index.</summary>
    public static string KindName(BundleEntryKind kind) => kind switch
    {
        BundleEntryKind.Script => "script",
        BundleEntryKind.TextAsset => "text",
        BundleEntryKind.ViewTemplate => "view",
        BundleEntryKind.Texture => "texture",
        BundleEntryKind.Audio => "audio",
        BundleEntryKind.AnimationClip => "animation",
        BundleEntryKind.ConfigAsset => "config",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    public static bool TryParseKind(string? name, out BundleEntryKind kind)
    {
        switch (name)
        {
            case "script": kind = BundleEntryKind.Script; return true;
            case "text": kind = BundleEntryKind.TextAsset; return true;
            case "view": kind = BundleEntryKind.ViewTemplate; return true;
            case "texture": kind = BundleEntryKind.Texture; return true;
            case "audio": kind = BundleEntryKind.Audio; return true;
            case "animation": kind = BundleEntryKind.AnimationClip; return true;
            case "config": kind = BundleEntryKind.ConfigAsset; return true;
            default: kind = default; return false;
        }
    }

    /// <summary>
    /// Whether <paramref name="path"/> may name an asset: relative, "/"-separated, without empty,
    /// "." or ".." segments, backslashes, colons or control characters, so that no reader (or a tool
    /// that unpacks the zip) can be led out of its folder by it.
    /// </summary>
    public static bool IsValidEntryPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > MaxPathLength || path == IndexEntryName)
        {
            return false;
        }
        int segmentStart = 0;
        for (int i = 0; i <= path.Length; i++)
        {
            if (i == path.Length || path[i] == '/')
            {
                int length = i - segmentStart;
                if (length == 0)
                {
                    return false;
                }
                if (length <= 2 && path.AsSpan(segmentStart, length).Trim('.').IsEmpty)
                {
                    return false;
                }
                segmentStart = i + 1;
                continue;
            }
            char c = path[i];
            if (c == '\\' || c == ':' || char.IsControl(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Writes the prelude of a zip of <paramref name="zipLength"/> bytes.</summary>
    public static void WritePrelude(Span<byte> destination, long zipLength)
    {
        Magic.CopyTo(destination);
        BinaryPrimitives.WriteUInt64LittleEndian(destination[8..], checked((ulong)zipLength));
    }

    /// <summary>The zip's length from a prelude; false when the magic does not match.</summary>
    public static bool TryReadPrelude(ReadOnlySpan<byte> prelude, out long zipLength)
    {
        zipLength = 0;
        if (prelude.Length < PreludeLength || !prelude[..8].SequenceEqual(Magic))
        {
            return false;
        }
        ulong length = BinaryPrimitives.ReadUInt64LittleEndian(prelude[8..]);
        if (length > long.MaxValue)
        {
            return false;
        }
        zipLength = (long)length;
        return true;
    }
}
