namespace Platform.Content;

/// <summary>One asset of a bundle, as its index lists it.</summary>
public sealed class BundleEntry
{
    public BundleEntry(string path, BundleEntryKind kind, long length)
    {
        Path = path;
        Kind = kind;
        Length = length;
        Name = AssetName(path);
    }

    /// <summary>The asset path, "/"-separated ("Assets/Scripts_lua/Main.lua").</summary>
    public string Path { get; }

    public BundleEntryKind Kind { get; }

    /// <summary>Length of the asset's bytes (uncompressed).</summary>
    public long Length { get; }

    /// <summary>The file name without its extension: the short name an asset may also be looked up by.</summary>
    public string Name { get; }

    public override string ToString() => Path;

    internal static string AssetName(string path)
    {
        int slash = path.LastIndexOf('/');
        var file = slash >= 0 ? path[(slash + 1)..] : path;
        int dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
