using Platform.Engine;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>Sizes the height of its node's widget from <see cref="from"/> to <see cref="to"/> (whole units); without a widget it changes nothing.</summary>
[ScriptVisible]
public sealed class TweenHeight : Tweener
{
    [TemplateField]
    public int from = 100;
    [TemplateField]
    public int to = 100;

    [NonCopied]
    Widget? _widget;

    /// <summary>The widget's height (0 without one); setting it resizes at once.</summary>
    public int value
    {
        get => Target()?.height ?? 0;
        set
        {
            var widget = Target();
            if (widget is not null)
            {
                widget.height = value;
            }
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = (int)MathF.Round(from + (to - from) * factor);

    Widget? Target()
    {
        if (_widget is null || !_widget.IsAlive)
        {
            _widget = Node.GetComponent<Widget>();
        }
        return _widget;
    }
}
