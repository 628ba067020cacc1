using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>How a grid fills its cells: along rows (Horizontal) or down columns (Vertical).</summary>
[ScriptVisible]
public enum GridArrangement
{
    Horizontal = 0,
    Vertical = 1,
}
