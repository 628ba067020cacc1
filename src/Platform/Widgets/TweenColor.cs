using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>Tints its node's widget from <see cref="from"/> to <see cref="to"/>; without a widget it changes nothing.</summary>
[ScriptVisible]
public sealed class TweenColor : Tweener
{
    [TemplateField]
    public ColorF from = ColorF.White;
    [TemplateField]
    public ColorF to = ColorF.White;

    [NonCopied]
    Widget? _widget;

    /// <summary>The widget's colour (white without one); setting it tints at once.</summary>
    public ColorF value
    {
        get => Target()?.color ?? ColorF.White;
        set
        {
            var widget = Target();
            if (widget is not null)
            {
                widget.color = value;
            }
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = ColorF.Lerp(from, to, factor);

    Widget? Target()
    {
        if (_widget is null || !_widget.IsAlive)
        {
            _widget = Node.GetComponent<Widget>();
        }
        return _widget;
    }
}
