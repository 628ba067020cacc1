using System.Globalization;
using Platform.Engine;

namespace Host.App;

/// <summary>
/// The developer switch that points the hot-update request at a hot-update server on the local
/// network. It can only be on in a developer (Debug) build, and there only when the developer asks
/// for it through <see cref="SwitchVariable"/>: the local road is plain http and trusts a record
/// from the preferences, neither of which a shipped build may do. Not visible to the scripts.
/// </summary>
public static class LocalHotfix
{
    /// <summary>Set to "1" to turn the switch on in a developer build; ignored in a release build.</summary>
    public const string SwitchVariable = "HOST_LOCAL_HOTFIX";

    /// <summary>Replaces <see cref="HotUpdateURLHost"/> ("host" or "host:port").</summary>
    public const string HostVariable = "HOST_LOCAL_HOTFIX_HOST";

#if DEBUG
    /// <summary>Whether this assembly is a developer build, the only kind in which the switch can be on.</summary>
    public const bool IsDeveloperBuild = true;
#else
    /// <summary>Whether this assembly is a developer build, the only kind in which the switch can be on.</summary>
    public const bool IsDeveloperBuild = false;
#endif

    static bool s_requested = Environment.GetEnvironmentVariable(SwitchVariable) == "1";

    public static string HotUpdateURLProtocol = "http";

    /// <summary>A development server on this machine unless the developer names another.</summary>
    public static string HotUpdateURLHost = Setting(HostVariable, "127.0.0.1:8080");

    public static string HotUpdateURLPath = "hotupdate";

    /// <summary>Not used.</summary>
    public static string CDNHotUpdateURL = string.Empty;

    /// <summary>Project folder below the path; empty leaves an empty segment before the file name.</summary>
    public static string ProjectName = string.Empty;

    /// <summary>The switch. Read-only: nothing a script or a stored value can reach turns it on.</summary>
    public static bool isLocalHotfix => IsDeveloperBuild && s_requested;

    /// <summary>The local hot-update address: protocol://host/path/project/HotUpdate.txt.</summary>
    public static string HotUpdateInfoUrl => string.Format(
        CultureInfo.InvariantCulture,
        "{0}://{1}/{2}/{3}/{4}",
        HotUpdateURLProtocol,
        HotUpdateURLHost,
        HotUpdateURLPath,
        ProjectName,
        PokerConst.HotUpdateInfoFile);

    /// <summary>The packaged content folder without "/Assets", after its last "/". Nothing uses it.</summary>
    public static string projectName
    {
        get
        {
            string path = Folders.Content.Replace("/Assets", string.Empty, StringComparison.Ordinal);
            int slash = path.LastIndexOf('/');
            return slash < 0 ? path : path[(slash + 1)..];
        }
    }

    /// <summary>Asks for the switch as the environment variable does (tests); a release build still answers off.</summary>
    internal static void Request(bool on) => s_requested = on;

    static string Setting(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrWhiteSpace(value) ? fallback : value.Trim();
    }
}
