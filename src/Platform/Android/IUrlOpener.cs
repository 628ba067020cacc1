namespace Platform.Android;

/// <summary>Hands a web address to the desktop's handler. Receives only http and https addresses (<see cref="DesktopUrl"/> checks first).</summary>
public interface IUrlOpener
{
    /// <summary>Whether the handler was started.</summary>
    bool Open(Uri address);
}
