using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>How a widget tweener plays: once and stop, over and over, or back and forth.</summary>
[ScriptVisible]
public enum TweenStyle
{
    Once,
    Loop,
    PingPong,
}
