namespace Platform.Engine;

/// <summary>
/// The system clipboard's text: the window's clipboard when there is a window, a text held in
/// memory otherwise. Chosen at start-up; main thread only, like the window it may talk to.
/// </summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard; empty when it holds none (or holds something else).</summary>
    string GetText();

    void SetText(string text);
}
