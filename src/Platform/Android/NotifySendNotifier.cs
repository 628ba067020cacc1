namespace Platform.Android;

/// <summary>Desktop notifications through notify-send (libnotify), title and text as two arguments.</summary>
public sealed class NotifySendNotifier : IDesktopNotifier
{
    public bool IsAvailable => DesktopProcess.Find("notify-send") is not null;

    public void Show(string title, string message) => DesktopProcess.Start("notify-send", "--app-name=" + Engine.Application.ProductName, "--", title, message);
}
