namespace Parcelio;

/// <summary>One entry of the record of checked files: the file's state when its hash was found to match.</summary>
public sealed class CheckedFile
{
    public long size;

    /// <summary>Last write time, UTC ticks.</summary>
    public long modified;

    /// <summary>The hash it matched (the MD5 of the whole file, or of the bundle after its header).</summary>
    public string hash = string.Empty;

    /// <summary>The hash was of the bytes after a verification header, which named it too.</summary>
    public bool header;
}
