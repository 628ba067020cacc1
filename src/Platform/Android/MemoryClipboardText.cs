namespace Platform.Android;

/// <summary>A clipboard held in memory: the one in use without a window.</summary>
public sealed class MemoryClipboardText : IClipboardText
{
    string _text = string.Empty;

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? string.Empty;
}
