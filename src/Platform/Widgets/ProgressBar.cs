using Platform.Engine;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// A value from 0 to 1 shown by <see cref="foregroundWidget"/>: its fill amount when it is a
/// sprite or texture, else its width as a share of the width it had first. With
/// <see cref="numberOfSteps"/> above 1 the value snaps to that many steps. <see cref="onChange"/>
/// runs on every change of value; <see cref="onDragFinished"/> when a drag on a slider ends.
/// </summary>
[ScriptVisible]
public class ProgressBar : Behaviour
{
    public delegate void OnDragFinished();

    [NonCopied]
    int _fullWidth = -1;

    float _value = 1f;

    [TemplateField]
    public Widget? foregroundWidget;

    [TemplateField]
    public int numberOfSteps;

    /// <summary>The bar whose change list is running, or null.</summary>
    public static ProgressBar? current { get; private set; }

    public CallbackList onChange { get; } = new();

    public OnDragFinished? onDragFinished;

    [TemplateField]
    public float value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (numberOfSteps > 1)
            {
                v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
            }
            if (v == _value)
            {
                return;
            }
            _value = v;
            ForceUpdate();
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
    }

    /// <summary>Shows the current value on the foreground now.</summary>
    public void ForceUpdate()
    {
        switch (foregroundWidget)
        {
            case null:
                return;
            case Sprite sprite:
                sprite.fillAmount = _value;
                return;
            case TextureWidget texture:
                texture.fillAmount = _value;
                return;
            default:
                if (_fullWidth < 0)
                {
                    _fullWidth = foregroundWidget.width;
                }
                foregroundWidget.width = Math.Max(2, (int)MathF.Round(_fullWidth * _value));
                return;
        }
    }

    protected void RaiseDragFinished() => onDragFinished?.Invoke();

    /// <inheritdoc/>
    protected override void Start() => ForceUpdate();
}
