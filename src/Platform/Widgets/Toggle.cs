using Platform.Engine;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// An on/off switch flipped by a click. Toggles of one non-zero <see cref="group"/> are exclusive:
/// turning one on turns the others off, and a click on the one that is on keeps it on.
/// <see cref="activeSprite"/> shows while on. <see cref="onChange"/> runs on every change of value.
/// </summary>
[ScriptVisible]
public sealed class Toggle : Behaviour, IUIEventReceiver
{
    static readonly List<Toggle> s_toggles = new();

    [NonCopied]
    bool _value;

    [TemplateField]
    public int group;

    [TemplateField]
    public bool startsActive;

    [TemplateField]
    public Widget? activeSprite;

    /// <summary>The toggle whose change list is running, or null.</summary>
    public static Toggle? current { get; private set; }

    public CallbackList onChange { get; } = new();

    public bool value
    {
        get => _value;
        set => Set(value);
    }

    void IUIEventReceiver.OnClick()
    {
        if (group != 0 && _value)
        {
            return;
        }
        Set(!_value);
    }

    void Set(bool state)
    {
        if (_value == state)
        {
            return;
        }
        _value = state;
        if (activeSprite is not null)
        {
            activeSprite.alpha = state ? 1f : 0f;
        }
        if (state && group != 0)
        {
            for (int i = 0; i < s_toggles.Count; i++)
            {
                var other = s_toggles[i];
                if (!ReferenceEquals(other, this) && other.IsAlive && other.group == group)
                {
                    other.Set(false);
                }
            }
        }
        var previous = current;
        current = this;
        try
        {
            onChange.Invoke();
        }
        finally
        {
            current = previous;
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        UICamera.AddTarget(this);
        s_toggles.Add(this);
        _value = startsActive;
        if (activeSprite is not null)
        {
            activeSprite.alpha = _value ? 1f : 0f;
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        UICamera.RemoveTarget(this);
        s_toggles.Remove(this);
    }
}
