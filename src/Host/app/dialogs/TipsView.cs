using Host.UI;
using Platform.Engine;
using Platform.Widgets;

namespace Host.App;

/// <summary>
/// The component of the dialog template "UI/Reservation/View/LocalTipsPanel": the message, the
/// confirm and cancel buttons with their labels, and "MidPos", where a lone confirm button goes.
/// The template also carries a full-screen blocker behind the dialog, so nothing behind it takes
/// the pointer while it is up.
/// </summary>
/// <remarks>
/// The buttons answer only a press that went down at least <see cref="PressGuardSeconds"/> after
/// the dialog appeared: the next dialog comes up in the same place in the same frame as the one
/// just answered, and the second click of a double-click must not confirm it unseen.
/// </remarks>
public sealed class TipsView : Behaviour
{
    [TemplateField]
    public Label? tipsContent;

    [TemplateField]
    public Button? confirmBtn;

    [TemplateField]
    public Button? cancelBtn;

    [TemplateField]
    public Label? cancelBtnLabel;

    [TemplateField]
    public Label? confirmBtnLabel;

    [TemplateField]
    public Node? midGo;

    /// <summary>Nothing sets it.</summary>
    [TemplateField]
    public Label? title;

    /// <summary>Unscaled seconds after the dialog appears during which its buttons take no press.</summary>
    public const double PressGuardSeconds = 0.3;

    TipsData? _data;
    bool _found;
    double _shownAt;

    /// <summary>The entry this view shows.</summary>
    public TipsData? Data => _data;

    /// <summary>Finds the view's parts below its node.</summary>
    public void InitWidget()
    {
        _found = true;
        tipsContent = UITools.GetUIComponent<Label>("TipsLabel", Node);
        confirmBtn = UITools.GetUIComponent<Button>("Confirm", Node);
        cancelBtn = UITools.GetUIComponent<Button>("Cancel", Node);
        cancelBtnLabel = UITools.GetUIComponent<Label>("Cancel/Label", Node);
        confirmBtnLabel = UITools.GetUIComponent<Label>("Confirm/Label", Node);
        midGo = UITools.GetNode("MidPos", Node);
    }

    /// <summary>Fills the view from the entry and connects the buttons to its handlers.</summary>
    public void Init(TipsData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!_found)
        {
            InitWidget();
        }
        _data = data;
        _shownAt = Time.UnscaledTimeSinceStart;
        if (tipsContent is not null)
        {
            tipsContent.text = data.content;
        }
        if (confirmBtn is not null)
        {
            confirmBtn.onClick.Add(OnConfirmClick);
        }
        if (cancelBtn is not null)
        {
            cancelBtn.onClick.Add(OnCancelClick);
        }
        if (confirmBtnLabel is not null)
        {
            confirmBtnLabel.text = data.confirmBtnText;
        }
        if (cancelBtnLabel is not null)
        {
            cancelBtnLabel.text = data.cancenlBtnText;
        }
        if (data.confirmEvent is null)
        {
            // One button, centred, labelled with the confirm text; it runs the cancel action.
            cancelBtn?.Node.SetActive(false);
            if (confirmBtn is not null && midGo is not null)
            {
                confirmBtn.Node.LocalPosition = midGo.LocalPosition;
            }
        }
    }

    /// <summary>Whether the click now being handled began with a press made after the guard time.</summary>
    public bool TakesPress => UICamera.lastPressTime >= _shownAt + PressGuardSeconds;

    void OnConfirmClick()
    {
        if (TakesPress)
        {
            _data?.ConfirmHandler();
        }
    }

    void OnCancelClick()
    {
        if (TakesPress)
        {
            _data?.CancelHandler();
        }
    }

    /// <summary>Creation: the parts are found as soon as the view exists.</summary>
    protected override void Awake()
    {
        if (!_found)
        {
            InitWidget();
        }
    }

    /// <summary>Destruction: the buttons no longer call into the entry.</summary>
    protected override void OnDestroy()
    {
        if (_data is null)
        {
            return;
        }
        if (confirmBtn is { IsAlive: true })
        {
            confirmBtn.onClick.Remove(OnConfirmClick);
        }
        if (cancelBtn is { IsAlive: true })
        {
            cancelBtn.onClick.Remove(OnCancelClick);
        }
    }
}
