namespace Platform.Android;

/// <summary>Shows a notification on the desktop. Called from a timer thread.</summary>
public interface IDesktopNotifier
{
    /// <summary>Whether notifications can be shown at all.</summary>
    bool IsAvailable { get; }

    void Show(string title, string message);
}
