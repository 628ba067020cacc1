using System.Numerics;
using Platform.Engine;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// Places children in rows of <see cref="columns"/> (0: one row), each cell as large as the widest
/// and tallest child of its column and row (by the bounds of the widgets below it) plus
/// <see cref="padding"/> on each side. Cells run right and down from the node's origin; a child
/// sits at its cell's centre.
/// </summary>
[ScriptVisible]
public class Table : WidgetContainer
{
    [TemplateField]
    public int columns;

    [TemplateField]
    public Vector2 padding;

    /// <inheritdoc/>
    protected override void Layout(List<Node> children)
    {
        int count = children.Count;
        int cols = columns > 0 ? Math.Min(columns, Math.Max(1, count)) : Math.Max(1, count);
        int rows = (count + cols - 1) / cols;
        var widths = new float[cols];
        var heights = new float[Math.Max(1, rows)];
        var sizes = new Vector2[count];
        var centres = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            WidgetBounds.CalculateRelative(children[i], children[i], includeInactive: false, out var min, out var max);
            sizes[i] = max - min;
            centres[i] = (min + max) * 0.5f;
            widths[i % cols] = MathF.Max(widths[i % cols], sizes[i].X + padding.X * 2);
            heights[i / cols] = MathF.Max(heights[i / cols], sizes[i].Y + padding.Y * 2);
        }
        float y = 0;
        for (int r = 0; r < rows; r++)
        {
            float x = 0;
            for (int c = 0; c < cols; c++)
            {
                int i = r * cols + c;
                if (i >= count)
                {
                    break;
                }
                var z = children[i].LocalPosition.Z;
                children[i].LocalPosition = new Vector3(x + widths[c] * 0.5f - centres[i].X, y - heights[r] * 0.5f - centres[i].Y, z);
                x += widths[c];
            }
            y -= heights[r];
        }
    }
}
