using Platform.Engine;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>Fades the alpha of its node's widget or panel from <see cref="from"/> to <see cref="to"/>; without either it changes nothing.</summary>
[ScriptVisible]
public sealed class TweenAlpha : Tweener
{
    [TemplateField]
    public float from = 1f;
    [TemplateField]
    public float to = 1f;

    [NonCopied]
    UIRect? _rect;

    /// <summary>The rect's alpha (1 without one); setting it fades at once.</summary>
    public float value
    {
        get => Rect()?.alpha ?? 1f;
        set
        {
            var rect = Rect();
            if (rect is not null)
            {
                rect.alpha = value;
            }
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * factor;

    UIRect? Rect()
    {
        if (_rect is null || !_rect.IsAlive)
        {
            _rect = Node.GetComponent<UIRect>();
        }
        return _rect;
    }
}
