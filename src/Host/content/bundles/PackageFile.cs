namespace Parcelio;

/// <summary>One file of the packaged folder: its "/"-separated path below the folder, length and SHA-256.</summary>
public sealed class PackageFile
{
    public string path = string.Empty;

    public long size;

    /// <summary>Lower-case hex SHA-256 of the file.</summary>
    public string sha256 = string.Empty;
}
