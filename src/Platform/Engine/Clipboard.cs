namespace Platform.Engine;

/// <summary>
/// Where copy and paste go. The window's clipboard is set when a window opens (<c>--headless</c>
/// keeps the one in memory); everything above this seam copies the same way either way.
/// Main thread only.
/// </summary>
public static class Clipboard
{
    static IClipboard s_current = new MemoryClipboard();

    /// <summary>The clipboard in use; setting none goes back to a fresh one in memory.</summary>
    public static IClipboard Current
    {
        get => s_current;
        set => s_current = value ?? new MemoryClipboard();
    }

    public static string GetText() => s_current.GetText();

    public static void SetText(string text) => s_current.SetText(text ?? string.Empty);
}
