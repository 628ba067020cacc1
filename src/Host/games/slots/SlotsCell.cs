using Platform.Engine;
using Platform.Scripting;
using Platform.Widgets;

namespace Host.Games.Slots;

/// <summary>
/// The component of every symbol node and every long-symbol picture of a slot machine. The reel
/// that places a cell fills in where it is; the template fills in what it is (its sprite, and for
/// long symbols the part and picture fields). Cells are pooled machine-wide, so one cell may show
/// on several reels over its life. Main thread only.
/// </summary>
[ScriptVisible]
public class SlotsCell : Behaviour
{
    /// <summary>The reel that placed the cell last.</summary>
    [NonCopied]
    public SlotsReel? slotReel;

    /// <summary>The cell entered as one of a stop's results.</summary>
    public bool isResult;

    /// <summary>Kept for the scripts; the host does not read it.</summary>
    public bool isShow;

    /// <summary>Rows a long-symbol picture spans; set on picture templates, 2 or more.</summary>
    [TemplateField]
    public int occupyRowCount = 1;

    /// <summary>Row 1..R + 1, bottom row first, set by the reel.</summary>
    public int row;

    public int col;

    [TemplateField]
    public Sprite? sprite;

    /// <summary>The catalogue name the cell was made from.</summary>
    public string symbolName = string.Empty;

    /// <summary>For a part of a long symbol, the picture it belongs to.</summary>
    [NonCopied]
    public SlotsCell? longPicCell;

    /// <summary>Kept for the scripts; the host does not read it.</summary>
    public int remainShowCnt;

    /// <summary>How far a part sits from its picture's centre, in half steps, for the first layout.</summary>
    [TemplateField]
    public int awayLongCenterCnt;

    /// <summary>For a part of a long symbol, the catalogue name of the whole picture; empty otherwise.</summary>
    [TemplateField]
    public string parentSymbolName = string.Empty;

    /// <summary>The cell's place on the board: 0 at the top visible row's left, row by row downwards; the hidden entry row gives col − C.</summary>
    public int GetLogicPos()
    {
        var controller = slotReel?.controller ?? throw new InvalidOperationException("The cell has not been placed on a reel with a controller.");
        return col + controller.colCount * (controller.rowCount - row);
    }

    public void ResetInfo() => isResult = false;

    public void SetSymbolDepth(int val)
    {
        if (sprite is not null)
        {
            sprite.depth = val;
        }
    }

    /// <summary>First-frame step: the frame's start phase of the first frame the cell is active, after a reel has placed it.</summary>
    protected override void Start()
    {
    }

    /// <summary>Creation step: the first time the cell's node is active (a pooled copy: its first spawn).</summary>
    protected override void Awake()
    {
    }

    /// <summary>Kept for themes that unsubscribe here; the host never calls it (it is not the destroy hook).</summary>
    public virtual void OnDestory()
    {
    }

    /// <summary>Called by a reel each time it places this cell, before the reel raises any event for it.</summary>
    internal virtual void Placed()
    {
    }
}
