using Platform.Scripting;

namespace Platform.Widgets;

[ScriptVisible]
public enum LabelOverflow
{
    /// <summary>Wrap to the width; text taller than the rectangle is drawn smaller, down to half its size, then cut to the lines that fit.</summary>
    ShrinkContent = 0,

    /// <summary>Wrap to the width and cut the lines that do not fit the height (the first line always shows).</summary>
    ClampContent = 1,

    /// <summary>No wrapping; the widget takes the size of its text.</summary>
    ResizeFreely = 2,

    /// <summary>Wrap to the width; the height follows the text.</summary>
    ResizeHeight = 3,
}
