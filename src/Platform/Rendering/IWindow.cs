using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The app's one window, or its headless stand-in. Chosen at start-up (<c>--headless</c> picks
/// <see cref="HeadlessWindow"/>); everything above this seam runs the same either way.
/// All members are called from the main thread only, inside the frame loop's drawing phase
/// except for the state queries, which may be read at any point of a frame.
/// </summary>
public interface IWindow : IDisposable
{
    /// <summary>True when nothing is shown and nothing is drawn.</summary>
    bool IsHeadless { get; }

    /// <summary>Drawable width in pixels.</summary>
    int Width { get; }

    /// <summary>Drawable height in pixels.</summary>
    int Height { get; }

    /// <summary>The user asked to close the window. The Escape key never counts: it is the back key.</summary>
    bool CloseRequested { get; }

    bool IsMinimised { get; }

    bool IsFocused { get; }

    /// <summary>The size changed since the previous frame.</summary>
    bool WasResized { get; }

    /// <summary>Starts drawing a frame. Input and window events were polled at the previous <see cref="EndFrame"/>.</summary>
    void BeginFrame();

    void Clear(ColorRgba color);

    /// <summary>Draws one or more lines of text with its top-left corner at (x, y); size is the line height in pixels.</summary>
    void DrawText(string text, float x, float y, float size, ColorRgba color);

    void DrawRectangle(float x, float y, float w, float h, ColorRgba color);

    /// <summary>The size in pixels that <see cref="DrawText"/> would cover.</summary>
    Vector2 MeasureText(string text, float size);

    /// <summary>
    /// Writes what has been drawn so far this frame as a PNG file (call after drawing, before
    /// <see cref="EndFrame"/>). A relative path is taken from the current directory; missing
    /// folders are created. Answers false when no image could be written.
    /// </summary>
    bool CaptureScreenshot(string path);

    /// <summary>Presents the frame, polls input and window events, then waits out the rest of the frame time.</summary>
    void EndFrame();
}
