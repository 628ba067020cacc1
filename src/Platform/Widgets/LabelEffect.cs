using Platform.Scripting;

namespace Platform.Widgets;

[ScriptVisible]
public enum LabelEffect
{
    None = 0,
    Shadow = 1,
    Outline = 2,
    Outline8 = 3,
}
