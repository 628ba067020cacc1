using System.Numerics;
using Platform.Engine;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// One row's entrance animation, added by <see cref="ScrollViewAnimController"/>: a fade from
/// almost clear and a slide in from <see cref="START_POS_VAL"/> to the right of its place, after
/// a delay. The row's widgets are collected once when it is added (a row with none never shows as
/// visible). Main thread only.
/// </summary>
public sealed class ScrollViewItemAnim : Behaviour
{
    /// <summary>Where a slide starts, relative to the row's place.</summary>
    public static readonly Vector3 START_POS_VAL = new(500f, 0f, 0f);

    // A fade that starts at exactly 0 would count the row as invisible to the widget library's test.
    const float StartAlpha = 0.01f;

    [NonCopied]
    public bool lastVisible;

    [NonCopied]
    internal Widget[]? mWidgets;

    [NonCopied]
    internal UIRect? mRect;

    [NonCopied]
    internal float mAnimDuration = 0.1f;

    [NonCopied]
    internal bool mIsTweenPos;

    [NonCopied]
    internal bool mIsTweenAlpha;

    [NonCopied]
    internal bool mIsWidgetInvalidate;

    [NonCopied]
    internal readonly List<Tweener> mTweenerList = new();

    /// <inheritdoc/>
    protected override void Awake()
    {
        mWidgets = Node.GetComponentsInChildren<Widget>(includeInactive: true).ToArray();
        mRect = Node.GetComponent<UIRect>();
        if (mRect is null)
        {
            var rect = Node.AddComponent<EmptyWidget>();
            rect.SetDimensions(2, 2);
            mRect = rect;
            rect.ParentHasChanged();
        }
    }

    public void SetAnimData(float duration, bool isTweenPos, bool isTweenAlpha)
    {
        mAnimDuration = duration;
        mIsTweenPos = isTweenPos;
        mIsTweenAlpha = isTweenAlpha;
    }

    /// <summary>Whether any of the row's widgets is visible by the widget library's test.</summary>
    public bool IsVisible()
    {
        if (mWidgets is null)
        {
            return true;
        }
        if (mIsWidgetInvalidate && mRect is not null)
        {
            mRect.Invalidate(includeChildren: true);
            mIsWidgetInvalidate = false;
        }
        for (int i = 0; i < mWidgets.Length; i++)
        {
            var w = mWidgets[i];
            if (w.IsAlive && w.isVisible)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Starts the fade and the slide (as configured) after <paramref name="delay"/> seconds.</summary>
    public void Play(float delay)
    {
        if (mIsTweenAlpha)
        {
            var alpha = Node.GetComponent<TweenAlpha>() ?? Node.AddComponent<TweenAlpha>();
            alpha.from = StartAlpha;
            alpha.to = 1f;
            alpha.delay = delay;
            alpha.Restart(mAnimDuration);
            alpha.value = StartAlpha;
            mTweenerList.Add(alpha);
        }
        if (mIsTweenPos)
        {
            var place = Node.LocalPosition;
            var move = Node.GetComponent<TweenPosition>() ?? Node.AddComponent<TweenPosition>();
            move.worldSpace = false;
            move.from = place + START_POS_VAL;
            move.to = place;
            move.delay = delay;
            move.Restart(mAnimDuration);
            move.value = move.from;
            mTweenerList.Add(move);
        }
    }

    /// <summary>Lets the row play again; a row switched off jumps to the end of what it started.</summary>
    public void Reset()
    {
        lastVisible = false;
        mIsWidgetInvalidate = true;
        if (Node.ActiveInHierarchy)
        {
            return;
        }
        for (int i = 0; i < mTweenerList.Count; i++)
        {
            var tweener = mTweenerList[i];
            if (tweener.IsAlive)
            {
                tweener.Sample(1f, true);
                tweener.Enabled = false;
            }
        }
    }
}
