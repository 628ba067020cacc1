using Platform.Engine;

namespace Host.App;

/// <summary>
/// The host's own modal dialogs (start-up failures, network errors, update questions): a first-in,
/// first-out queue of confirm/cancel dialogs of which only the oldest is on screen. A dialog closes
/// when either button is pressed, after its action ran, and the next one comes up. The scripts have
/// their own UI and do not see this queue. One scene component that survives scene loads, made on
/// first use; main thread only.
/// </summary>
/// <remarks>
/// <see cref="Push"/> and <see cref="Pop"/> are static and act on <see cref="SceneSingleton{T}.Instance"/>,
/// so the many failure paths can push a dialog without holding the manager.
/// </remarks>
public sealed class TipsManager : SceneSingleton<TipsManager>
{
    static readonly List<PushedTip> s_pushed = new();

    /// <summary>The queue, oldest first; the first entry is the one shown.</summary>
    public readonly List<TipsData> tipsList = new();

    public override void Initialize()
    {
    }

    /// <summary>Queues a dialog (empty button texts read "Confirm" and "Cancel"); it shows at once when the queue was empty.</summary>
    public static void Push(string id, string content, Action? confirmEvent, Action? cancelEvent, string? confirmBtnText, string? cancenlBtnText)
    {
        if (string.IsNullOrEmpty(confirmBtnText))
        {
            confirmBtnText = Localizable.Confirm;
        }
        if (string.IsNullOrEmpty(cancenlBtnText))
        {
            cancenlBtnText = Localizable.Cancel;
        }
        s_pushed.Add(new PushedTip(id, content, confirmEvent, cancelEvent, confirmBtnText, cancenlBtnText));
        // A headless run has nobody to read the screen; the log says what was asked. A dialog is
        // the app talking to the player, not a fault: whatever made it logs its own error.
        Logger.Infor("Dialog " + id + ": " + content);
        var queue = Instance.tipsList;
        var data = new TipsData(id, content, confirmEvent, cancelEvent, confirmBtnText, cancenlBtnText);
        queue.Add(data);
        if (queue.Count == 1 && ReferenceEquals(queue[0], data))
        {
            Pop();
        }
    }

    /// <summary>Drops a finished first entry, then shows the new first entry if there is one.</summary>
    public static void Pop()
    {
        var queue = Instance.tipsList;
        if (queue.Count > 0 && queue[0].state == TipsData.TipsState.Finish)
        {
            queue.RemoveAt(0);
        }
        if (queue.Count > 0)
        {
            queue[0].Show();
        }
    }

    /// <summary>Every dialog pushed since the last <see cref="ClearForTests"/>, oldest first.</summary>
    internal static IReadOnlyList<PushedTip> Pushed => s_pushed;

    /// <summary>Forgets the pushed record and empties the queue, closing a dialog on screen (tests).</summary>
    internal static void ClearForTests()
    {
        s_pushed.Clear();
        if (IsValid)
        {
            var queue = Instance.tipsList;
            for (int i = 0; i < queue.Count; i++)
            {
                if (queue[i].go is { IsAlive: true } node)
                {
                    EngineObject.DestroyImmediate(node);
                }
            }
            queue.Clear();
        }
    }

    /// <summary>One pushed dialog with its actions and button texts (defaults applied).</summary>
    internal sealed record PushedTip(string Id, string Content, Action? Confirm, Action? Cancel, string ConfirmText, string CancelText);
}
