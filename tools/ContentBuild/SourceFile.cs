using Platform.Content;

namespace ContentBuild;

/// <summary>A file of the content source: its path relative to the source root ("/"-separated), its kind and bytes.</summary>
public sealed record SourceFile(string Path, BundleEntryKind Kind, byte[] Bytes)
{
    public string Folder => Path[..Math.Max(0, Path.LastIndexOf('/'))];

    public string FileName => Path[(Path.LastIndexOf('/') + 1)..];
}
