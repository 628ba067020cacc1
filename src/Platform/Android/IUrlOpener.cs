namespace Platform.Android;

/// <summary>Hands an address to the desktop's handler. Receives only the schemes <see cref="DesktopUrl"/> lets through.</summary>
public interface IUrlOpener
{
    /// <summary>Whether the handler was started.</summary>
    bool Open(Uri address);
}
