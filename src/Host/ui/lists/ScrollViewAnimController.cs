using Platform.Engine;
using Platform.Scripting;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// Plays an entrance animation on the rows of the grid or table on its node as they first show:
/// each row visible in a pass starts <see cref="animGap"/> after the one before. A slide needs the
/// rows' final places, so with <see cref="isTweenPos"/> nothing plays until the layout has run (the
/// container disabled itself). After the first pass that found a row it disables itself on the next
/// frame; <see cref="Reset"/> starts over. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class ScrollViewAnimController : Behaviour
{
    [TemplateField]
    public float animGap = 0.05f;

    [TemplateField]
    public float animDuration = 0.3f;

    [TemplateField]
    public bool isTweenPos = true;

    [TemplateField]
    public bool isTweenAlpha = true;

    [NonCopied]
    internal readonly Dictionary<Node, ScrollViewItemAnim> mItemAnimMap = new();

    [NonCopied]
    internal bool mStart;

    [NonCopied]
    internal WidgetContainer? mWidgetContainer;

    /// <inheritdoc/>
    protected override void Awake()
    {
        mWidgetContainer = (WidgetContainer?)Node.GetComponent<Grid>() ?? Node.GetComponent<Table>();
    }

    /// <summary>Replays the entrance: every known row may play again, starting with a pass now when allowed.</summary>
    public void Reset()
    {
        foreach (var item in mItemAnimMap.Values)
        {
            if (item.IsAlive)
            {
                item.Reset();
            }
        }
        mItemAnimMap.Clear();
        mStart = false;
        Enabled = true;
        if (CanPlay())
        {
            RowPass();
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (mStart)
        {
            Enabled = false;
            return;
        }
        if (CanPlay())
        {
            RowPass();
        }
    }

    bool CanPlay()
    {
        var container = mWidgetContainer;
        if (container is not null && container.IsAlive && !container.Enabled)
        {
            return true;
        }
        return !isTweenPos;
    }

    void RowPass()
    {
        int count = 0;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var row = Node.GetChild(i);
            if (!row.ActiveSelf)
            {
                continue;
            }
            if (!mItemAnimMap.TryGetValue(row, out var item) || !item.IsAlive)
            {
                item = row.GetComponent<ScrollViewItemAnim>() ?? row.AddComponent<ScrollViewItemAnim>();
                item.SetAnimData(animDuration, isTweenPos, isTweenAlpha);
                mItemAnimMap[row] = item;
            }
            if (item.IsVisible())
            {
                if (!item.lastVisible)
                {
                    count++;
                    item.Play(animGap * count);
                }
                item.lastVisible = true;
                mStart = true;
            }
        }
    }
}
