using Platform.Scripting;

namespace Platform.Widgets;

[ScriptVisible]
public enum LabelOverflow
{
    /// <summary>Wrap to the width; lines past the height are still drawn, smaller text is not made.</summary>
    ShrinkContent = 0,

    /// <summary>Wrap to the width and drop the lines that do not fit the height.</summary>
    ClampContent = 1,

    /// <summary>No wrapping; the widget takes the size of its text.</summary>
    ResizeFreely = 2,

    /// <summary>Wrap to the width; the height follows the text.</summary>
    ResizeHeight = 3,
}
