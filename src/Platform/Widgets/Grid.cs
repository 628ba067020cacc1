using System.Numerics;
using Platform.Engine;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// Places children on cells of <see cref="cellWidth"/> × <see cref="cellHeight"/>, the first at the
/// node's origin, rows going down and columns going right, <see cref="maxPerLine"/> to a line (0:
/// one line). Positions are set at once.
/// </summary>
[ScriptVisible]
public class Grid : WidgetContainer
{
    [TemplateField]
    public GridArrangement arrangement = GridArrangement.Horizontal;

    [TemplateField]
    public GridSorting sorting = GridSorting.None;

    [TemplateField]
    public float cellWidth = 200f;

    [TemplateField]
    public float cellHeight = 200f;

    [TemplateField]
    public int maxPerLine;

    /// <inheritdoc/>
    public override List<Node> GetChildList()
    {
        var list = base.GetChildList();
        if (sorting == GridSorting.Alphabetic)
        {
            list.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        }
        return list;
    }

    /// <inheritdoc/>
    protected override void Layout(List<Node> children)
    {
        for (int i = 0; i < children.Count; i++)
        {
            int line = maxPerLine > 0 ? i / maxPerLine : 0;
            int cell = maxPerLine > 0 ? i % maxPerLine : i;
            int column = arrangement == GridArrangement.Horizontal ? cell : line;
            int row = arrangement == GridArrangement.Horizontal ? line : cell;
            var z = children[i].LocalPosition.Z;
            children[i].LocalPosition = new Vector3(column * cellWidth, -row * cellHeight, z);
        }
    }
}
