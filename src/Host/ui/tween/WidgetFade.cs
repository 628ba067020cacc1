using Platform.Tweening;
using Platform.Widgets;

namespace Host.UI;

/// <summary>The widget fade beside the tween library's own tweens: only the widget's alpha moves, through its colour.</summary>
public static class WidgetFade
{
    /// <summary>An alpha tween of the widget to <paramref name="endAlpha"/>; its target is the widget, not its node.</summary>
    public static ColorTween Fade(Widget widget, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(widget);
        return Tweens.ToAlpha(() => widget.color, c => widget.color = c, endAlpha, duration).SetTarget(widget);
    }
}
