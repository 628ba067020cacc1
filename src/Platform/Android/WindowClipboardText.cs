using Raylib_cs;

namespace Platform.Android;

/// <summary>The desktop's clipboard through the open raylib window. Main thread only, while the window is open.</summary>
public sealed class WindowClipboardText : IClipboardText
{
    public string GetText() => Raylib.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => Raylib.SetClipboardText(text ?? string.Empty);
}
