using System.Globalization;

namespace Host.Content;

/// <summary>A file's name, digest text (<see cref="MD5Utils"/>) and size written with three decimals ("1.500").</summary>
public sealed class FileVersionStruct
{
    public string name;

    public string md5;

    public string size;

    public FileVersionStruct(string name, string md5, float size)
    {
        this.name = name ?? string.Empty;
        this.md5 = md5 ?? string.Empty;
        // Invariant: a version record read on another machine must not find "1,500".
        this.size = size.ToString("0.000", CultureInfo.InvariantCulture);
    }
}
