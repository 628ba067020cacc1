namespace Platform.Android;

/// <summary>The clipboard's text as the Android layer's clipboard class reads and writes it. Main thread only.</summary>
public interface IClipboardText
{
    /// <summary>The text on the clipboard; empty when it holds none.</summary>
    string GetText();

    void SetText(string text);
}
