namespace Parcelio;

/// <summary>
/// How a downloaded file is trusted. Neither mode takes a length alone for a check any more: a file
/// of the right length may be torn or changed, so every downloaded bundle and manifest is hashed
/// before it is used, and remembered while unchanged (<see cref="CheckedFiles"/>). The two values
/// stay for the callers that set them.
/// </summary>
public enum VerifyMode
{
    /// <summary>Once "the listed length is enough"; now checked as <see cref="Hash"/> is.</summary>
    Size = 0,

    /// <summary>The file's MD5 must match.</summary>
    Hash = 1,
}
