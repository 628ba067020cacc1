namespace Platform.Android;

/// <summary>Opens a web address with xdg-open, the address as its one argument.</summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    public bool Open(Uri address) => DesktopProcess.Start("xdg-open", address.AbsoluteUri);
}
