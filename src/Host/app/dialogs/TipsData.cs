using Host.UI;
using Platform.Engine;

namespace Host.App;

/// <summary>
/// One queued confirm/cancel dialog: its texts, its two optional actions, and its view while shown.
/// Created by <see cref="TipsManager.Push"/>; main thread only.
/// </summary>
public sealed class TipsData
{
    /// <summary>Where a dialog is: queued, on screen, or closed (None is never used).</summary>
    public enum TipsState
    {
        None = 0,
        Start = 1,
        Showing = 2,
        Finish = 3,
    }

    /// <summary>The caller's label for the dialog; the queue never reads it.</summary>
    public string id;

    public string content;

    public Action? confirmEvent;

    /// <summary>Run by the cancel button, and by the confirm button of a dialog without a confirm action.</summary>
    public Action? cancelEvent;

    public TipsState state;

    /// <summary>The view's node while shown.</summary>
    public Node? go;

    public TipsView? view;

    public string confirmBtnText;

    public string cancenlBtnText;

    public TipsData(string id, string content, Action? confirmEvent, Action? cancelEvent, string? confirmBtnText, string? cancenlBtnText)
    {
        this.id = id ?? string.Empty;
        this.content = content ?? string.Empty;
        this.confirmEvent = confirmEvent;
        this.cancelEvent = cancelEvent;
        this.confirmBtnText = string.IsNullOrEmpty(confirmBtnText) ? Localizable.Confirm : confirmBtnText;
        this.cancenlBtnText = string.IsNullOrEmpty(cancenlBtnText) ? Localizable.Cancel : cancenlBtnText;
        state = TipsState.Start;
    }

    /// <summary>Puts the dialog's view below the UI root and fills it; a view that cannot be made finishes the dialog at once.</summary>
    public void Show()
    {
        try
        {
            state = TipsState.Showing;
            var template = IMO.ResourcesManager.Load(PokerConst.TipsViewPath)
                ?? throw new InvalidOperationException("The dialog template " + PokerConst.TipsViewPath + " is missing.");
            var node = Node.Instantiate(template);
            node.SetParent(IMO.UIRoot, keepWorld: false);
            node.LocalPosition = System.Numerics.Vector3.Zero;
            node.LocalScale = System.Numerics.Vector3.One;
            go = node;
            node.SetActive(true);
            view = node.GetComponent<TipsView>()
                ?? throw new InvalidOperationException("The dialog template " + PokerConst.TipsViewPath + " has no " + nameof(TipsView) + ".");
            view.Init(this);
        }
        catch (Exception e)
        {
            // The next dialog must still come up; this one is lost, and said so.
            Finish();
            EngineLog.Error(e.ToString());
        }
    }

    /// <summary>The confirm button: the confirm action, or the cancel action when there is none; then the dialog closes.</summary>
    public void ConfirmHandler()
    {
        if (state != TipsState.Showing)
        {
            return;
        }
        if (confirmEvent is not null)
        {
            confirmEvent();
        }
        else
        {
            cancelEvent?.Invoke();
        }
        Finish();
    }

    /// <summary>The cancel button: the cancel action if any; then the dialog closes.</summary>
    public void CancelHandler()
    {
        if (state != TipsState.Showing)
        {
            return;
        }
        cancelEvent?.Invoke();
        Finish();
    }

    /// <summary>
    /// Closes the dialog and brings up the next one. The action has already run, so a dialog it
    /// pushed is queued behind this one and comes up here, in the same button press.
    /// </summary>
    public void Finish()
    {
        state = TipsState.Finish;
        TipsManager.Pop();
        if (go is { IsAlive: true })
        {
            // Destruction waits for the end of the frame; until then the closed view must neither
            // draw nor take the pointer.
            go.SetActive(false);
            EngineObject.Destroy(go);
        }
    }
}
