using Host.App;
using Platform.Engine;
using Platform.Services;

namespace Host.Bridges;

/// <summary>
/// Where the social network's graph service answers: its public address unless the build names
/// another. The graph requests carry the access token and the profile picture is shown as is, so
/// the address is https, or plain http to this machine only (a development server); any other
/// setting is refused with a warning and the public address stays. Read once, on first use.
/// </summary>
public static class SocialGraph
{
    /// <summary>Environment variable replacing the public graph address ("https://host[:port][/path]").</summary>
    public const string UrlVariable = "HOST_SOCIAL_GRAPH_URL";

    public const string DefaultUrl = "https://graph.facebook.com";

    /// <summary>Bound on a profile picture's reply: the large picture is a few hundred pixels a side.</summary>
    public const long MaxPictureBytes = 4L << 20;

    static string? s_url;

    public static string Url => s_url ??= FromSetting(Environment.GetEnvironmentVariable(UrlVariable));

    /// <summary>The address a setting names, or the public one when it is unset or refused.</summary>
    internal static string FromSetting(string? setting)
    {
        var value = setting?.Trim() ?? string.Empty;
        if (value.Length == 0)
        {
            return DefaultUrl;
        }
        if (UpdateAddress.IsAccepted(value) && Uri.TryCreate(value, UriKind.Absolute, out var uri)
            && uri.Query.Length == 0 && uri.Fragment.Length == 0 && uri.UserInfo.Length == 0)
        {
            return value.TrimEnd('/');
        }
        EngineLog.Warning(UrlVariable + "=" + SecretMask.Scrub(value) + " ignored: the graph address must be https, or http to this machine, with no query; "
            + DefaultUrl + " stays.");
        return DefaultUrl;
    }

    /// <summary>Replaces the address as the setting would (tests); none reads the setting again.</summary>
    internal static void Use(string? setting) => s_url = setting is null ? null : FromSetting(setting);
}
