namespace Parcelio;

/// <summary>
/// The signed list of every file of the packaged folder ("package-files.json" at its root), so that
/// the files no versions list or manifest covers (the build stamp, built-in resources, language
/// files) are the publisher's too. Its timestamp is the build's.
/// </summary>
public sealed class PackageFiles
{
    public const string FileName = "package-files.json";

    public long timestamp;

    /// <summary>Every file of the package but this list and the signature files, in path order.</summary>
    public List<PackageFile> files = new();
}
