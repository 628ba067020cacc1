using Platform.Scripting;

namespace Platform.Widgets;

[ScriptVisible]
public enum FillDirection
{
    Horizontal = 0,
    Vertical = 1,
}
