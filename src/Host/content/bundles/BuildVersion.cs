namespace Parcelio;

/// <summary>One manifest of a versions file: its name and the file that holds it, with that file's length and MD5.</summary>
public class BuildVersion
{
    public string name = string.Empty;

    public string file = string.Empty;

    public long size;

    /// <summary>Lower-case hex MD5 of the file.</summary>
    public string hash = string.Empty;
}
