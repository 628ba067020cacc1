using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>The order a grid places its children in: as they are, or by name (ordinal).</summary>
[ScriptVisible]
public enum GridSorting
{
    None = 0,
    Alphabetic = 1,
}
