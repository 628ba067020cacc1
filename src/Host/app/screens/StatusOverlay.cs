using Platform.Scripting;

namespace Host.App;

/// <summary>One line of text that scripts can put on screen before any view exists (the window's status frame draws it).</summary>
[ScriptVisible]
public static class StatusOverlay
{
    public static string Line { get; private set; } = string.Empty;

    public static void SetLine(string text) => Line = text ?? string.Empty;
}
