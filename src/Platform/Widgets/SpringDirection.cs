using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>Which end of a scroll view's content a notice is about: none, the start (top or left) or the end (bottom or right).</summary>
[ScriptVisible]
public enum SpringDirection
{
    Non = 0,
    Head = 1,
    Tail = 2,
}
