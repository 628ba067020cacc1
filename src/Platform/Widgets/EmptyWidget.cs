using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// A widget that draws nothing and takes no draw call: a rectangle for others to measure (content
/// bounds, visibility tests, hit areas) on a node that has no other widget.
/// </summary>
[ScriptVisible]
public sealed class EmptyWidget : Widget
{
}
