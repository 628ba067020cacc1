using Platform.Scripting;

namespace Host.App;

/// <summary>
/// The local hot-fix switch of developer builds. It is off in every desktop build: a local address
/// would point the hot-update request at a developer machine over plain http.
/// </summary>
[ScriptVisible]
public static class LocalHotfix
{
    /// <summary>Environment variable holding the local hot-update address; empty by default.</summary>
    [ScriptHidden]
    public const string UrlVariable = "HOST_LOCAL_HOTFIX_URL";

    /// <summary>Always false here; read-only so no script can turn it on.</summary>
    public static bool isLocalHotfix => false;

    /// <summary>The local hot-update address, a setting with no built-in value.</summary>
    public static string HotUpdateInfoUrl => Environment.GetEnvironmentVariable(UrlVariable) ?? string.Empty;
}
