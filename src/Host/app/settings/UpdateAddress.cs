namespace Host.App;

/// <summary>
/// Which addresses the update road may follow: https anywhere, plain http only to this machine.
/// Everything the update fetches (the record, the bundles, the scripts among them) is trusted for
/// where it comes from, so an address that could be answered by anyone on the way is refused.
/// </summary>
internal static class UpdateAddress
{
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
