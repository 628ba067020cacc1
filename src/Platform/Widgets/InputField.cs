using System.Globalization;
using System.Text;
using Platform.Engine;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// A one-line text entry. A press selects it; while selected it takes the characters typed
/// (<see cref="Input.inputString"/>) at its caret, Backspace and Delete remove the character before
/// and after the caret, Left, Right, Home and End move it, and Return or keypad Enter submits.
/// Backspace, Delete and the arrows repeat while held. <see cref="label"/> shows the value, or
/// <see cref="defaultText"/> while it is empty, with the caret blinking in it while selected.
/// <see cref="onChange"/> runs on every change of value, <see cref="onSubmit"/> on each submit.
/// </summary>
/// <remarks>
/// A character here is what a player sees as one: a text element (an emoji with its modifiers, a
/// letter with its combining marks, a surrogate pair). Editing and the caret move by whole
/// elements and <see cref="characterLimit"/> counts them, so the value never holds half of one and
/// is always text that turns into valid UTF-8 for the scripts.
/// </remarks>
[ScriptVisible]
public sealed class InputField : Behaviour, IUIEventReceiver
{
    /// <summary>Seconds a key is held before it starts repeating (unscaled time).</summary>
    public const float RepeatDelay = 0.5f;

    /// <summary>Seconds between repeats of a held key.</summary>
    public const float RepeatInterval = 0.05f;

    /// <summary>Seconds the caret is shown, then hidden, while the field is selected.</summary>
    public const float BlinkHalfPeriod = 0.5f;

    // A stalled frame repeats a held key at most this many times at once.
    const int MaxRepeatsPerFrame = 4;

    [NonCopied]
    bool _selected;

    [NonCopied]
    int _caret;

    [NonCopied]
    KeyCode _repeatKey = KeyCode.None;

    [NonCopied]
    double _repeatAt;

    [NonCopied]
    double _blinkFrom;

    string _value = string.Empty;

    [TemplateField]
    public Label? label;

    [TemplateField]
    public string defaultText = string.Empty;

    /// <summary>Most characters (text elements) the value may hold; 0 for no limit.</summary>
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

    /// <summary>The text; setting it keeps whole characters up to the limit and puts the caret at its end.</summary>
    public string value
    {
        get => _value;
        set
        {
            var text = Limit(WholeCharacters(value ?? string.Empty));
            _caret = text.Length;
            SetText(text);
        }
    }

    /// <summary>Where typing goes: a UTF-16 index into <see cref="value"/>, always between two characters.</summary>
    public int caretPosition
    {
        get => _caret;
        set
        {
            _caret = Snap(_value, Math.Clamp(value, 0, _value.Length));
            ShowValue();
        }
    }

    /// <summary>Runs the submit list as Return would.</summary>
    public void Submit() => Run(onSubmit);

    void IUIEventReceiver.OnSelect(bool selected)
    {
        _selected = selected;
        _repeatKey = KeyCode.None;
        if (selected)
        {
            _caret = _value.Length;
        }
        RestartBlink();
        ShowValue();
    }

    void IUIEventReceiver.OnKey(KeyCode key)
    {
        switch (key)
        {
            case KeyCode.Return or KeyCode.KeypadEnter:
                Submit();
                return;
            case KeyCode.Home:
                MoveCaret(0);
                return;
            case KeyCode.End:
                MoveCaret(_value.Length);
                return;
            case KeyCode.Backspace or KeyCode.Delete or KeyCode.LeftArrow or KeyCode.RightArrow:
                _repeatKey = key;
                _repeatAt = Time.UnscaledTimeSinceStart + RepeatDelay;
                Edit(key);
                return;
        }
    }

    // One press (or repeat) of an editing key.
    void Edit(KeyCode key)
    {
        switch (key)
        {
            case KeyCode.Backspace when _caret > 0:
            {
                int end = _caret;
                _caret = Previous(_value, end);
                SetText(_value.Remove(_caret, end - _caret));
                break;
            }
            case KeyCode.Delete when _caret < _value.Length:
                SetText(_value.Remove(_caret, Next(_value, _caret) - _caret));
                break;
            case KeyCode.LeftArrow:
                MoveCaret(Previous(_value, _caret));
                break;
            case KeyCode.RightArrow:
                MoveCaret(Next(_value, _caret));
                break;
        }
    }

    void MoveCaret(int to)
    {
        _caret = Snap(_value, Math.Clamp(to, 0, _value.Length));
        RestartBlink();
        ShowValue();
    }

    void Insert(string typed)
    {
        string before = _value[.._caret];
        string after = _value[_caret..];
        string text = before + typed + after;
        if (characterLimit > 0)
        {
            // Drop typed characters from the end until the whole fits (a typed mark may also join
            // the character before it, which costs nothing).
            while (typed.Length > 0 && Count(text) > characterLimit)
            {
                typed = typed[..Previous(typed, typed.Length)];
                text = before + typed + after;
            }
            if (typed.Length == 0)
            {
                return;
            }
        }
        _caret = Snap(text, before.Length + typed.Length);
        SetText(text);
    }

    void SetText(string text)
    {
        RestartBlink();
        if (text == _value)
        {
            ShowValue();
            return;
        }
        _value = text;
        _caret = Math.Min(_caret, _value.Length);
        ShowValue();
        Run(onChange);
    }

    void RestartBlink() => _blinkFrom = Time.UnscaledTimeSinceStart;

    void ShowValue()
    {
        if (label is null)
        {
            return;
        }
        label.text = _value.Length == 0 ? defaultText : _value;
        bool shown = _selected && IsActiveAndEnabled && ((int)((Time.UnscaledTimeSinceStart - _blinkFrom) / BlinkHalfPeriod) & 1) == 0;
        label.SetCaret(shown ? (_value.Length == 0 ? 0 : _caret) : -1);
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
        if (!_selected)
        {
            return;
        }
        RepeatHeldKey();
        var typed = Input.inputString;
        if (typed.Length > 0)
        {
            var kept = WithoutControls(typed);
            if (kept.Length > 0)
            {
                Insert(kept);
            }
        }
        // The caret blinks; the label only refills when it turns on or off.
        ShowValue();
    }

    void RepeatHeldKey()
    {
        if (_repeatKey == KeyCode.None)
        {
            return;
        }
        if (!Input.GetKey(_repeatKey))
        {
            _repeatKey = KeyCode.None;
            return;
        }
        double now = Time.UnscaledTimeSinceStart;
        for (int i = 0; i < MaxRepeatsPerFrame && now >= _repeatAt; i++)
        {
            Edit(_repeatKey);
            _repeatAt += RepeatInterval;
        }
        if (now >= _repeatAt)
        {
            _repeatAt = now + RepeatInterval;
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        UICamera.AddTarget(this);
        ShowValue();
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        _repeatKey = KeyCode.None;
        label?.SetCaret(-1);
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => UICamera.RemoveTarget(this);

    string Limit(string text)
    {
        if (characterLimit <= 0)
        {
            return text;
        }
        int end = 0;
        for (int n = 0; n < characterLimit && end < text.Length; n++)
        {
            end = Next(text, end);
        }
        return text[..end];
    }

    /// <summary>Text elements (what a player counts as characters) in the text.</summary>
    internal static int Count(string text)
    {
        int count = 0;
        for (int i = 0; i < text.Length; i = Next(text, i))
        {
            count++;
        }
        return count;
    }

    // The start of the text element after the one at index.
    static int Next(string text, int index) => index >= text.Length ? text.Length : index + StringInfo.GetNextTextElementLength(text, index);

    // The start of the text element that ends at index.
    static int Previous(string text, int index)
    {
        int last = 0;
        for (int i = 0; i < index && i < text.Length; i = Next(text, i))
        {
            last = i;
        }
        return last;
    }

    // The nearest element start at or after index.
    static int Snap(string text, int index)
    {
        int i = 0;
        while (i < index && i < text.Length)
        {
            i = Next(text, i);
        }
        return Math.Min(i, text.Length);
    }

    // Lone surrogates (half a character, from text made elsewhere) become U+FFFD, so the value
    // always encodes to valid UTF-8.
    static string WholeCharacters(string text)
    {
        StringBuilder? fixedText = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            if (pair)
            {
                fixedText?.Append(c).Append(text[i + 1]);
                i++;
                continue;
            }
            if (char.IsSurrogate(c))
            {
                fixedText ??= new StringBuilder(text, 0, i, text.Length);
                fixedText.Append('\uFFFD');
                continue;
            }
            fixedText?.Append(c);
        }
        return fixedText?.ToString() ?? text;
    }

    static string WithoutControls(string typed)
    {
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
            return typed;
        }
        var text = new StringBuilder(keep);
        for (int i = 0; i < typed.Length; i++)
        {
            if (!char.IsControl(typed[i]))
            {
                text.Append(typed[i]);
            }
        }
        return text.ToString();
    }
}
