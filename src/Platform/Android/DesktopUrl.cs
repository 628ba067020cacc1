using Platform.Engine;
using Platform.Services;

namespace Platform.Android;

/// <summary>
/// Opens addresses with the desktop's handler: web pages (http and https) for the store page and
/// the links of the layer, and also mail and text-message drafts (mailto and sms) for the device
/// bridge's openers. Anything else is refused with a log line, and so is a text that starts with
/// "-", which a handler could read as an option. The opener is xdg-open unless tests put a recorder
/// in its place.
/// </summary>
public static class DesktopUrl
{
    public const string MailScheme = "mailto";
    public const string MessageScheme = "sms";

    public static IUrlOpener Opener { get; set; } = new XdgUrlOpener();

    /// <summary>Whether the text is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? text, out Uri address) => IsAddress(text, messaging: false, out address);

    /// <summary>Opens a web address; false when it is not one or the handler could not start.</summary>
    public static bool Open(string? text) => Open(text, messaging: false);

    /// <summary>Opens a web address, a mail draft (mailto) or a text-message draft (sms); false when it is none of them or the handler could not start.</summary>
    public static bool OpenAddressOrDraft(string? text) => Open(text, messaging: true);

    static bool Open(string? text, bool messaging)
    {
        if (!IsAddress(text, messaging, out var address))
        {
            EngineLog.Warning((messaging ? "Only http, https, mailto and sms addresses are opened" : "Only http and https addresses are opened")
                + "; refused: " + SecretMask.Scrub(text ?? string.Empty));
            return false;
        }
        return Opener.Open(address);
    }

    static bool IsAddress(string? text, bool messaging, out Uri address)
    {
        if (!string.IsNullOrEmpty(text) && text[0] != '-' && Uri.TryCreate(text, UriKind.Absolute, out address!)
            && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps
                || (messaging && (address.Scheme == MailScheme || address.Scheme == MessageScheme))))
        {
            return true;
        }
        address = null!;
        return false;
    }
}
