using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>One sprite of an atlas: its rectangle in atlas pixels (y from the top) and its 9-slice borders.</summary>
[ScriptVisible]
public sealed class SpriteData
{
    public string name = string.Empty;
    public int x;
    public int y;
    public int width;
    public int height;
    public int borderLeft;
    public int borderRight;
    public int borderTop;
    public int borderBottom;

    public bool hasBorder => (borderLeft | borderRight | borderTop | borderBottom) != 0;
}
