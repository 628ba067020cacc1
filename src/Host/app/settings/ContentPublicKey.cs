namespace Host.App;

/// <summary>
/// The publisher's content key: the public half of the key the content build signs versions lists
/// and packages with, as base64 of its SubjectPublicKeyInfo (a P-256 key). A build setting, replaced
/// by <see cref="Variable"/> when that is set. Content signed with any other key is refused.
/// </summary>
internal static class ContentPublicKey
{
    /// <summary>Environment variable replacing the built-in key of this build (./run sets the development key).</summary>
    public const string Variable = "HOST_CONTENT_PUBLIC_KEY";

    // A desktop build names no publisher: with the setting left empty every signed file is refused,
    // so an unconfigured build can never be fed content by whoever answers its requests. Only the
    // development key pair (tools/DevKeys) lives in the repository, and it is never built in.
    const string BuiltIn = "";

    /// <summary>The key in use: the environment's when set, else the build's; empty when there is none.</summary>
    public static string Value { get; } = Setting();

    static string Setting()
    {
        var value = Environment.GetEnvironmentVariable(Variable);
        return string.IsNullOrWhiteSpace(value) ? BuiltIn : value.Trim();
    }
}
