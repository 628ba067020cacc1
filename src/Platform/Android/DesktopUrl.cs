using Platform.Engine;
using Platform.Services;

namespace Platform.Android;

/// <summary>
/// Opens web addresses for the layer: http and https only, anything else refused with a log line.
/// The opener is xdg-open unless tests put a recorder in its place.
/// </summary>
public static class DesktopUrl
{
    public static IUrlOpener Opener { get; set; } = new XdgUrlOpener();

    /// <summary>Whether the text is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? text, out Uri address)
    {
        if (Uri.TryCreate(text, UriKind.Absolute, out address!) && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps))
        {
            return true;
        }
        address = null!;
        return false;
    }

    /// <summary>Opens the address; false when it is not a web address or the handler could not start.</summary>
    public static bool Open(string? text)
    {
        if (!IsWebAddress(text, out var address))
        {
            EngineLog.Warning("Only http and https addresses are opened; refused: " + SecretMask.Scrub(text ?? string.Empty));
            return false;
        }
        return Opener.Open(address);
    }
}
