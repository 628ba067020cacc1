using Platform.Engine;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// A one-line text entry. A press selects it; while selected it takes the characters typed
/// (<see cref="Input.inputString"/>), Backspace removes the last one, and Return or keypad Enter
/// submits. <see cref="label"/> shows the value, or <see cref="defaultText"/> while it is empty.
/// <see cref="onChange"/> runs on every change of value, <see cref="onSubmit"/> on each submit.
/// </summary>
[ScriptVisible]
public sealed class InputField : Behaviour, IUIEventReceiver
{
    [NonCopied]
    bool _selected;

    string _value = string.Empty;

    [TemplateField]
    public Label? label;

    [TemplateField]
    public string defaultText = string.Empty;

    /// <summary>Most characters the value may hold; 0 for no limit.</summary>
    [TemplateField]
    public int characterLimit;

    /// <summary>The field whose submit or change list is running, or null.</summary>
    public static InputField? current { get; private set; }

    public CallbackList onSubmit { get; } = new();

    public CallbackList onChange { get; } = new();

    public bool isSelected
    {
        get => _selected;
        set
        {
            if (value)
            {
                UICamera.selectedObject = Node;
            }
            else if (_selected && ReferenceEquals(UICamera.selectedObject, Node))
            {
                UICamera.selectedObject = null;
            }
        }
    }

    public string value
    {
        get => _value;
        set
        {
            value ??= string.Empty;
            if (characterLimit > 0 && value.Length > characterLimit)
            {
                value = value[..characterLimit];
            }
            if (value == _value)
            {
                return;
            }
            _value = value;
            ShowValue();
            Run(onChange);
        }
    }

    /// <summary>Runs the submit list as Return would.</summary>
    public void Submit() => Run(onSubmit);

    void IUIEventReceiver.OnSelect(bool selected) => _selected = selected;

    void IUIEventReceiver.OnKey(KeyCode key)
    {
        switch (key)
        {
            case KeyCode.Backspace when _value.Length > 0:
                value = _value[..^1];
                break;
            case KeyCode.Return or KeyCode.KeypadEnter:
                Submit();
                break;
        }
    }

    void ShowValue()
    {
        if (label is not null)
        {
            label.text = _value.Length == 0 ? defaultText : _value;
        }
    }

    void Run(CallbackList list)
    {
        var previous = current;
        current = this;
        try
        {
            list.Invoke();
        }
        finally
        {
            current = previous;
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        var typed = Input.inputString;
        if (!_selected || typed.Length == 0)
        {
            return;
        }
        int keep = 0;
        for (int i = 0; i < typed.Length; i++)
        {
            if (!char.IsControl(typed[i]))
            {
                keep++;
            }
        }
        if (keep == typed.Length)
        {
            value = _value + typed;
        }
        else if (keep > 0)
        {
            var text = new System.Text.StringBuilder(_value);
            for (int i = 0; i < typed.Length; i++)
            {
                if (!char.IsControl(typed[i]))
                {
                    text.Append(typed[i]);
                }
            }
            value = text.ToString();
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        UICamera.AddTarget(this);
        ShowValue();
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => UICamera.RemoveTarget(this);
}
