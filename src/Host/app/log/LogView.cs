using Platform.Engine;
using Platform.Widgets;

namespace Host.App;

/// <summary>
/// The component of the error window template <see cref="LogManager.path"/>: the message label and
/// the copy, clear and close buttons, whose clicks it takes from its creation to its destruction.
/// </summary>
public sealed class LogView : Behaviour
{
    [TemplateField]
    public Label? errorTex;

    [TemplateField]
    public Button? btnCopy;

    [TemplateField]
    public Button? btnClear;

    [TemplateField]
    public Button? btnClose;

    /// <summary>The manager that opened this window.</summary>
    internal LogManager? Manager { get; set; }

    /// <summary>Closes the window and shows the next waiting message.</summary>
    public void OnClickClose()
    {
        var manager = Manager;
        CloseWindow();
        manager?.ShowNextLog();
    }

    /// <summary>Closes the window and drops every waiting message.</summary>
    public void OnClickClear()
    {
        var manager = Manager;
        CloseWindow();
        manager?.Clear();
    }

    /// <summary>Puts the shown text on the system clipboard.</summary>
    public void OnClickClipboard()
    {
        Clipboard.SetText(errorTex?.text ?? string.Empty);
    }

    public void SetText(string text)
    {
        if (errorTex is not null)
        {
            errorTex.text = text ?? string.Empty;
        }
    }

    /// <summary>Creation: the buttons call the handlers.</summary>
    protected override void Awake()
    {
        btnCopy?.onClick.Add(OnClickClipboard);
        btnClear?.onClick.Add(OnClickClear);
        btnClose?.onClick.Add(OnClickClose);
    }

    /// <summary>Destruction: the buttons no longer call into this view.</summary>
    protected override void OnDestroy()
    {
        if (btnCopy is { IsAlive: true })
        {
            btnCopy.onClick.Remove(OnClickClipboard);
        }
        if (btnClear is { IsAlive: true })
        {
            btnClear.onClick.Remove(OnClickClear);
        }
        if (btnClose is { IsAlive: true })
        {
            btnClose.onClick.Remove(OnClickClose);
        }
    }

    // Destruction waits for the end of the frame; until then the closed window must neither draw
    // nor take the pointer, and the next one may already be up.
    void CloseWindow()
    {
        var node = Node;
        Manager?.WindowClosed(node);
        Manager = null;
        node.SetActive(false);
        EngineObject.Destroy(node);
    }
}
