using Platform.Android;
using Platform.Engine;

namespace Platform.Services;

/// <summary>
/// The gate for links that come into the app from outside (the launch link, links the link service
/// reports, deferred deep links): only absolute http and https links pass on to the kits and the
/// scripts; anything else (a custom scheme, a file, a script address) is dropped with a log line.
/// Any thread.
/// </summary>
public static class IncomingLink
{
    /// <summary>Whether the link may go on; a refused one is logged, its secrets masked, with where it came from.</summary>
    public static bool Accept(string? link, string source)
    {
        if (DesktopUrl.IsWebAddress(link, out _))
        {
            return true;
        }
        EngineLog.Warning($"{source}: link dropped, only absolute http and https links reach the app: {SecretMask.Scrub(link ?? string.Empty)}");
        return false;
    }
}
