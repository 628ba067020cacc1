using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Android;

/// <summary>
/// The device dialogs of the desktop layer (confirm, alert, rating). The scenario's answer to the
/// call comes first when it gives one. Otherwise, with a window, the dialog is drawn over the app
/// as a modal box and answered by a click on a button, Enter (the first button), Escape (the last)
/// or the digit of a button; without one (headless) it is answered at once with the scenario's
/// "dialogAnswer" button, else the button a user who never saw it would leave it at. One dialog
/// shows at a time and the next waits. Calls may come from any thread; drawing and input are the
/// main thread's, in the drawing phase; a lock guards the queue.
/// </summary>
public sealed class DesktopDialogs : IWindowOverlay
{
    /// <summary>Bound on dialogs waiting to be seen; more are answered at once as when headless.</summary>
    public const int MaxWaiting = 8;

    const float Padding = 24f;
    const float TitleSize = 26f;
    const float TextSize = 20f;
    const float LineGap = 6f;
    const float ButtonHeight = 48f;
    const float ButtonGap = 14f;
    const float MaxBoxWidth = 620f;

    static readonly ColorRgba Dim = new(0, 0, 0, 150);
    static readonly ColorRgba BoxFill = new(40, 44, 56, 250);
    static readonly ColorRgba ButtonFill = new(72, 84, 110, 255);
    static readonly ColorRgba ButtonHover = new(100, 118, 156, 255);
    static readonly ColorRgba TitleColor = new(240, 196, 64, 255);
    static readonly ColorRgba TextColor = new(230, 232, 238, 255);

    static readonly KeyCode[] s_digits = [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3];

    readonly object _gate = new();
    readonly Queue<Pending> _waiting = new();
    Pending? _shown;
    int _shownSince;
    int _pressed = -1;
    readonly List<string> _lines = new();
    string? _wrappedFor;
    float _wrappedWidth;
    readonly ScreenRect[] _buttons = new ScreenRect[3];
    int _buttonCount;

    DesktopDialogs()
    {
    }

    /// <summary>The layer's one set of dialogs, drawn over the window.</summary>
    public static DesktopDialogs Shared { get; } = Create();

    public bool IsModal
    {
        get { lock (_gate) { return _shown is not null; } }
    }

    /// <summary>Dialogs shown or waiting.</summary>
    public int Count
    {
        get { lock (_gate) { return (_shown is null ? 0 : 1) + _waiting.Count; } }
    }

    /// <summary>The title of the dialog that shows now, or null.</summary>
    public string? ShownTitle
    {
        get { lock (_gate) { return _shown?.Title; } }
    }

    /// <summary>Where the shown dialog's button of that index was drawn last (left to right), or null before it was drawn.</summary>
    public ScreenRect? ButtonArea(int index)
    {
        lock (_gate)
        {
            return _shown is not null && index >= 0 && index < _buttonCount ? _buttons[index] : null;
        }
    }

    /// <summary>Forgets every dialog without answering (tests).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _shown = null;
            _waiting.Clear();
            _pressed = -1;
            _buttonCount = 0;
        }
    }

    /// <summary>
    /// Shows a dialog whose answer is the message <paramref name="answerMethod"/> to "NativeToolkit"
    /// with the chosen button's answer; <paramref name="unseen"/> is the button taken for a user who
    /// cannot see it.
    /// </summary>
    internal void Show(string call, string answerMethod, string title, string message, DialogChoice[] buttons, DialogButton unseen)
    {
        if (AndroidScenario.AnswerFor(call) is not null)
        {
            AndroidScenario.Answer(call);
            return;
        }
        var pending = new Pending(call, answerMethod, title ?? string.Empty, message ?? string.Empty, buttons);
        if (EngineHost.Current is { Headless: false })
        {
            lock (_gate)
            {
                if (_shown is null)
                {
                    Open(pending);
                    return;
                }
                if (_waiting.Count < MaxWaiting)
                {
                    _waiting.Enqueue(pending);
                    return;
                }
            }
            EngineLog.Warning($"{MaxWaiting} device dialogs wait to be seen already; '{pending.Title}' is answered at once.");
        }
        var button = AndroidScenario.DialogAnswer ?? unseen;
        Answer(pending, Choose(buttons, button));
    }

    public void DrawOverlay(IWindow window)
    {
        Pending? shown;
        int since;
        lock (_gate)
        {
            shown = _shown;
            since = _shownSince;
        }
        if (shown is null)
        {
            return;
        }
        Layout(window, shown, out var box);
        int chosen = ReadInput(shown, since);
        Draw(window, shown, box);
        if (chosen >= 0)
        {
            lock (_gate)
            {
                if (!ReferenceEquals(_shown, shown))
                {
                    return;
                }
                _shown = null;
                _pressed = -1;
                _buttonCount = 0;
                if (_waiting.TryDequeue(out var next))
                {
                    Open(next);
                }
            }
            Answer(shown, shown.Buttons[chosen]);
        }
    }

    static DesktopDialogs Create()
    {
        var dialogs = new DesktopDialogs();
        WindowOverlays.Add(dialogs);
        return dialogs;
    }

    static DialogChoice Choose(DialogChoice[] buttons, DialogButton button)
    {
        foreach (var b in buttons)
        {
            if (b.Kind == button)
            {
                return b;
            }
        }
        // An alert has one button, whatever is asked for.
        return buttons[^1];
    }

    static void Answer(Pending dialog, DialogChoice choice) =>
        AndroidScenario.Send(dialog.Call, AndroidMessage.ToNativeToolkit(dialog.AnswerMethod, choice.Answer));

    // Under the lock.
    void Open(Pending pending)
    {
        _shown = pending;
        // The press that led to the dialog is still down or just released this frame: input counts from the next one.
        _shownSince = Time.FrameCount;
        _pressed = -1;
        _buttonCount = 0;
    }

    int ReadInput(Pending shown, int since)
    {
        if (Time.FrameCount <= since)
        {
            return -1;
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            return 0;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            return shown.Buttons.Length - 1;
        }
        for (int i = 0; i < shown.Buttons.Length && i < s_digits.Length; i++)
        {
            if (Input.GetKeyDown(s_digits[i]))
            {
                return i;
            }
        }
        int over = ButtonAt(Input.PointerPosition);
        if (Input.GetKeyDown(KeyCode.Mouse0))
        {
            _pressed = over;
        }
        if (Input.GetKeyUp(KeyCode.Mouse0))
        {
            // A click is a press and a release on the same button.
            int pressed = _pressed;
            _pressed = -1;
            if (pressed >= 0 && pressed == over)
            {
                return over;
            }
        }
        return -1;
    }

    int ButtonAt(Vector2 point)
    {
        lock (_gate)
        {
            for (int i = 0; i < _buttonCount; i++)
            {
                var r = _buttons[i];
                if (point.X >= r.X && point.X < r.Right && point.Y >= r.Y && point.Y < r.Bottom)
                {
                    return i;
                }
            }
            return -1;
        }
    }

    void Layout(IWindow window, Pending shown, out ScreenRect box)
    {
        float w = window.Width;
        float h = window.Height;
        float boxWidth = Math.Min(MaxBoxWidth, Math.Max(160f, w - 2 * Padding));
        float textWidth = boxWidth - 2 * Padding;
        if (!ReferenceEquals(_wrappedFor, shown.Message) || _wrappedWidth != textWidth)
        {
            // Wrapped once per dialog and width: the overlay draws every frame while it shows.
            Wrap(window, shown.Message, textWidth);
            _wrappedFor = shown.Message;
            _wrappedWidth = textWidth;
        }
        float boxHeight = Padding + TitleSize + LineGap * 2 + _lines.Count * (TextSize + LineGap) + Padding + ButtonHeight + Padding;
        box = new ScreenRect((w - boxWidth) / 2, Math.Max(0, (h - boxHeight) / 2), boxWidth, boxHeight);
        int n = Math.Min(shown.Buttons.Length, _buttons.Length);
        float buttonWidth = (textWidth - (n - 1) * ButtonGap) / n;
        float y = box.Bottom - Padding - ButtonHeight;
        lock (_gate)
        {
            for (int i = 0; i < n; i++)
            {
                _buttons[i] = new ScreenRect(box.X + Padding + i * (buttonWidth + ButtonGap), y, buttonWidth, ButtonHeight);
            }
            _buttonCount = n;
        }
    }

    void Draw(IWindow window, Pending shown, ScreenRect box)
    {
        window.DrawRectangle(0, 0, window.Width, window.Height, Dim);
        window.DrawRectangle(box.X, box.Y, box.Width, box.Height, BoxFill);
        float y = box.Y + Padding;
        window.DrawText(shown.Title, box.X + Padding, y, TitleSize, TitleColor);
        y += TitleSize + LineGap * 2;
        for (int i = 0; i < _lines.Count; i++)
        {
            window.DrawText(_lines[i], box.X + Padding, y, TextSize, TextColor);
            y += TextSize + LineGap;
        }
        var pointer = Input.PointerPosition;
        int over = ButtonAt(pointer);
        for (int i = 0; i < _buttonCount; i++)
        {
            var r = _buttons[i];
            window.DrawRectangle(r.X, r.Y, r.Width, r.Height, i == over ? ButtonHover : ButtonFill);
            var label = shown.Buttons[i].Label;
            var extent = window.MeasureText(label, TextSize);
            window.DrawText(label, r.X + (r.Width - extent.X) / 2, r.Y + (r.Height - extent.Y) / 2, TextSize, ColorRgba.White);
        }
    }

    void Wrap(IWindow window, string message, float width)
    {
        _lines.Clear();
        foreach (var paragraph in message.Split('\n'))
        {
            var line = string.Empty;
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && window.MeasureText(candidate, TextSize).X > width)
                {
                    _lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            _lines.Add(line);
        }
    }

    sealed record Pending(string Call, string AnswerMethod, string Title, string Message, DialogChoice[] Buttons);
}
