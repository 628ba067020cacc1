namespace Parcelio;

/// <summary>How a downloaded file is trusted.</summary>
public enum VerifyMode
{
    /// <summary>A file of the listed length is trusted without hashing it.</summary>
    Size = 0,

    /// <summary>The file's MD5 must match as well.</summary>
    Hash = 1,
}
