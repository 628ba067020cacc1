using Platform.Engine;
using Raylib_cs;

namespace Platform.Rendering;

/// <summary>
/// The desktop's clipboard through the raylib window (X11 selections under GLFW). Main thread
/// only, while the window is open. Under a bare X server with no clipboard owner the text may
/// only live as long as the window does.
/// </summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => Raylib.SetClipboardText(text ?? string.Empty);
}
