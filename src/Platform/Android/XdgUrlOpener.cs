namespace Platform.Android;

/// <summary>Opens an address with xdg-open, the address as its one argument; a missing xdg-open is logged by the process starter.</summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    public bool Open(Uri address) => DesktopProcess.Start("xdg-open", address.AbsoluteUri);
}
