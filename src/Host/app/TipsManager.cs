namespace Host.App;

/// <summary>
/// The queued confirm/cancel dialog. Until the dialog view exists a pushed dialog is written to the
/// log as an error (it cannot be answered, so its actions do not run).
/// </summary>
public static class TipsManager
{
    public static void Push(string id, string content, Action? confirmAction, Action? cancelAction, string confirmText, string cancelText)
    {
        Logger.Error("Dialog " + id + ": " + content);
    }
}
