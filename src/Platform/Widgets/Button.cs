using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// A clickable node: calls <see cref="onClick"/> in order on each click while enabled, and tints
/// <see cref="tweenTarget"/> (the node's widget when unset) while hovered, pressed or disabled.
/// </summary>
[ScriptVisible]
public sealed class Button : Behaviour, IUIEventReceiver
{
    [NonCopied]
    ColorF _normal;

    [NonCopied]
    bool _haveNormal;

    [NonCopied]
    bool _hovered;

    [NonCopied]
    bool _pressed;

    bool _isEnabled = true;

    /// <summary>The button whose click list is running, or null.</summary>
    public static Button? current { get; private set; }

    public CallbackList onClick { get; } = new();

    [TemplateField]
    public Widget? tweenTarget;

    [TemplateField]
    public ColorF hover = new(0.88f, 0.88f, 0.88f, 1f);

    [TemplateField]
    public ColorF pressed = new(0.72f, 0.72f, 0.72f, 1f);

    [TemplateField]
    public ColorF disabledColor = new(0.5f, 0.5f, 0.5f, 1f);

    public bool isEnabled
    {
        get => _isEnabled;
        set
        {
            _isEnabled = value;
            Tint();
        }
    }

    void IUIEventReceiver.OnHover(bool hovered)
    {
        _hovered = hovered;
        Tint();
    }

    void IUIEventReceiver.OnPress(bool down)
    {
        _pressed = down;
        Tint();
    }

    void IUIEventReceiver.OnClick()
    {
        if (!_isEnabled)
        {
            return;
        }
        var previous = current;
        current = this;
        try
        {
            onClick.Invoke();
        }
        finally
        {
            current = previous;
        }
    }

    void Tint()
    {
        var target = tweenTarget ?? Node.GetComponent<Widget>();
        if (target is null)
        {
            return;
        }
        if (!_haveNormal)
        {
            _normal = target.color;
            _haveNormal = true;
        }
        var c = !_isEnabled ? disabledColor : _pressed ? pressed : _hovered ? hover : ColorF.White;
        target.color = new ColorF(_normal.r * c.r, _normal.g * c.g, _normal.b * c.b, _normal.a);
    }

    /// <inheritdoc/>
    protected override void Awake() => UICamera.AddTarget(this);

    /// <inheritdoc/>
    protected override void OnDestroy() => UICamera.RemoveTarget(this);
}
