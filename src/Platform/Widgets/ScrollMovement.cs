using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>The axes a scroll view moves its content along; Custom scales the drag by the view's custom movement.</summary>
[ScriptVisible]
public enum ScrollMovement
{
    Horizontal = 0,
    Vertical = 1,
    Unrestricted = 2,
    Custom = 3,
}
