using Platform.Scripting;

namespace Platform.Widgets;

[ScriptVisible]
public enum TextAlignment
{
    /// <summary>From the pivot: a left pivot aligns left, a centre pivot centres.</summary>
    Automatic = 0,
    Left = 1,
    Center = 2,
    Right = 3,
}
