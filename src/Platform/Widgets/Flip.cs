using Platform.Scripting;

namespace Platform.Widgets;

[ScriptVisible]
public enum Flip
{
    Nothing = 0,
    Horizontally = 1,
    Vertically = 2,
    Both = 3,
}
