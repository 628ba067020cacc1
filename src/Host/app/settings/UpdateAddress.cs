namespace Host.App;

/// <summary>
/// Which addresses the update road may follow: https anywhere, plain http only to this machine.
/// Everything the update fetches (the record, the bundles, the scripts among them) is trusted for
/// where it comes from, so an address that could be answered by anyone on the way is refused.
/// A stored override of the hot-update address is stricter still: scripts can write the stored
/// values, so it is followed only to a host of the build's own list (and, in a developer build,
/// to this machine), and for at most as many requests as the host itself grants one.
/// </summary>
internal static class UpdateAddress
{
    /// <summary>Build setting: the hosts ("host" or "host:port", comma-separated) a stored override may name.</summary>
    public const string OverrideHostsVariable = "HOST_HOTUPDATE_OVERRIDE_HOSTS";

    /// <summary>The requests one stored override lasts, as the host writes it; a larger stored count reads as this.</summary>
    public const int MaxOverrideUses = 2;

    // No host by default: a desktop build names its alternative servers, or has none.
    const string DefaultOverrideHosts = "";

    static IReadOnlyList<string> s_overrideHosts = ParseHosts(Environment.GetEnvironmentVariable(OverrideHostsVariable) ?? DefaultOverrideHosts);

    /// <summary>The hosts a stored override may name.</summary>
    public static IReadOnlyList<string> OverrideHosts => s_overrideHosts;

    /// <summary>Replaces the build's list (tests).</summary>
    internal static void UseOverrideHosts(params string[] hosts) => s_overrideHosts = ParseHosts(string.Join(',', hosts));

    /// <summary>
    /// True for an address <see cref="IsAccepted"/> takes whose host is on <see cref="OverrideHosts"/>
    /// (by name, or by name and port), or, in a developer build, names this machine.
    /// </summary>
    public static bool IsAcceptedOverride(string? url)
    {
        if (!IsAccepted(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return false;
        }
        if (LocalHotfix.IsDeveloperBuild && uri.IsLoopback)
        {
            return true;
        }
        string withPort = uri.Host + ":" + uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < s_overrideHosts.Count; i++)
        {
            var entry = s_overrideHosts[i];
            if (string.Equals(entry, uri.Host, StringComparison.OrdinalIgnoreCase) || string.Equals(entry, withPort, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A stored use count as the override rule reads it: never below 0, never above <see cref="MaxOverrideUses"/>.</summary>
    public static int OverrideUses(int stored) => Math.Clamp(stored, 0, MaxOverrideUses);

    static IReadOnlyList<string> ParseHosts(string setting) =>
        setting.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// True for an absolute https address, or an http one whose host is loopback. Judged on the
    /// address as it will be parsed for the request, so tricks in it ("127.0.0.1@elsewhere",
    /// "localhost.example") are judged by the host they really name.
    /// </summary>
    public static bool IsAccepted(string? url)
    {
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            return true;
        }
        return uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
    }

    /// <summary>True when "host" or "host:port" names this machine.</summary>
    public static bool IsLoopbackHost(string? host) =>
        !string.IsNullOrEmpty(host) && host.IndexOfAny(['/', '@', '?', '#']) < 0 && IsAccepted("http://" + host + "/");
}
