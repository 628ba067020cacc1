namespace Platform.Engine;

/// <summary>The clipboard of a run without a window (headless, tests): a text kept for this process only.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string _text = string.Empty;

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? string.Empty;
}
