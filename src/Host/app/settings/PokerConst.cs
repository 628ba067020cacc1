using Platform.Scripting;

namespace Host.App;

/// <summary>
/// Shared names: preference keys, built-in bundle and file names, view template paths and the parts
/// of the hot-update address. Scripts may change any of them and the host reads them at each use,
/// so a changed <see cref="HotUpdateURLPath"/> changes the next hot-update address.
/// </summary>
[ScriptVisible]
public static class PokerConst
{
    /// <summary>Environment variable replacing the built-in hot-update host of this build.</summary>
    [ScriptHidden]
    public const string HotUpdateHostVariable = "HOST_HOTUPDATE_HOST";

    /// <summary>
    /// Environment variable for development runs against a server on this machine: "http" replaces
    /// the built-in https, and is honoured only while <see cref="HotUpdateHostVariable"/> names a
    /// loopback host (the sample's ./run points both at the development server).
    /// </summary>
    [ScriptHidden]
    public const string HotUpdateProtocolVariable = "HOST_HOTUPDATE_PROTOCOL";

    /// <summary>Environment variable replacing the built-in address of the alternative hot-update document.</summary>
    [ScriptHidden]
    public const string CdnHotUpdateUrlVariable = "HOST_CDN_HOTUPDATE_URL";

    // A desktop build carries no company host. ".invalid" never resolves (RFC 2606), so an unset
    // build setting fails at once instead of reaching somebody else's server.
    const string DefaultHotUpdateHost = "hotupdate.invalid";
    const string DefaultCdnHotUpdateUrl = "https://cdn.invalid/game_config/ph_hot_update_url";

    public static string SvnVersionKey = "SvnVersionKey";
    public static string HotUpdateInfoFile = "HotUpdate.txt";
    public static string ServerInfoBundleName = "Info";
    public static string LocalInfoBundleName = "Info_Local";
    public static string LocalFileVersionName = "Info_Version";
    public static string LanguageBundleName = "language";
    public static string CSLanguageZipName = "CSLanguage.zip";
    public static string SupportLanguage = "SupportLanguage";
    public static string SupportLanguageFileName = "SupportLanguage.txt";
    public static string CSLanguageVersionFileName = "CSLanguageVersion.txt";
    public static string SupportLanguageBundleName = "Language/SupportLanguage";
    public static string ViewLabelLanguage = "ViewLabelIn_{0}";
    public static string ViewLabelLanguageBundleName = "Language/ViewLabelIn_{0}";
    public static string DeviceTimeStampKey = "DeviceTimeStampKey";
    public static string RunningKey = "RunningKey";
    public static string LoadingViewPath = "UI/Reservation/View/Loading";
    public static string TipsViewPath = "UI/Reservation/View/LocalTipsPanel";
    public static string NetDetectionViewPath = "UI/Reservation/View/UINetWorkDetection";
    public static string CSLanguageVersionKey = "CSLanguageVersionKey";
    public static string HotUpdateURLProtocolKey = "HotUpdateURLProtocolKey";
    public static string HotUpdateURLHostKey = "HotUpdateURLHostKey";
    public static string HotUpdateURLPathKey = "HotUpdateURLPathKey";
    public static string HotUpdateURLValidCount = "HotUpdateURLValidCount";
    public static string LocalHotUpdateVersionKey = "LocalHotUpdateVersionKey";
    public static string HotUpdateURLProtocol = BuiltInProtocol(
        Environment.GetEnvironmentVariable(HotUpdateProtocolVariable),
        Environment.GetEnvironmentVariable(HotUpdateHostVariable));

    /// <summary>The hot-update configuration server (a build setting); the network check pings it too.</summary>
    public static string HotUpdateURLHost = Setting(HotUpdateHostVariable, DefaultHotUpdateHost);

    public static string HotUpdateURLPath = "version/upgrade/client_update_config";

    /// <summary>A document naming an alternative hot-update address (a build setting); the host never requests it.</summary>
    public static string CDNHotUpdateURL = Setting(CdnHotUpdateUrlVariable, DefaultCdnHotUpdateUrl);

    /// <summary>Whether the GPU takes ASTC 6x6 RGBA textures: desktop GPUs normally do not, and it is only a hint.</summary>
    public static bool IsSupportASTC() => false;

    /// <summary>
    /// "https" unless the development setting asks for "http" towards a loopback host; any other ask
    /// is refused with a warning, so no setting can send the request in the clear off this machine.
    /// </summary>
    internal static string BuiltInProtocol(string? protocolSetting, string? hostSetting)
    {
        var protocol = protocolSetting?.Trim() ?? string.Empty;
        if (protocol.Length == 0 || protocol == "https")
        {
            return "https";
        }
        if (protocol == "http" && UpdateAddress.IsLoopbackHost(hostSetting?.Trim()))
        {
            return "http";
        }
        Logger.Warning(HotUpdateProtocolVariable + "=" + protocol + " ignored: only http to a loopback " + HotUpdateHostVariable
            + " replaces https; the hot-update request stays on https.");
        return "https";
    }

    /// <summary>True while the build names no hot-update server (the host setting was left unset).</summary>
    [ScriptHidden]
    public static bool IsHotUpdateHostUnset => HotUpdateURLHost == DefaultHotUpdateHost;

    static string Setting(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrWhiteSpace(value) ? fallback : value.Trim();
    }
}
