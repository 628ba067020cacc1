using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A window that shows nothing and needs no display or GL context: <c>--headless</c> runs and
/// logic tests use it. Its state (size, close request, minimised, focus) is set by the caller,
/// which is how tests stand in for the user. Main thread only, like the real window.
/// </summary>
public sealed class HeadlessWindow : IWindow
{
    // Roughly DejaVu Sans's mean advance, so headless text layout is of a plausible width.
    const float AdvancePerEm = 0.55f;

    bool _inFrame;

    public HeadlessWindow(int width = WindowDefaults.Width, int height = WindowDefaults.Height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
    }

    public bool IsHeadless => true;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool CloseRequested { get; set; }

    public bool IsMinimised { get; set; }

    public bool IsFocused { get; set; } = true;

    public bool WasResized { get; private set; }

    /// <summary>Frames ended so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Changes the size as a user's drag would; <see cref="WasResized"/> holds until the end of the next frame.</summary>
    public void Resize(int width, int height)
    {
        CheckSize(width, height);
        if (width == Width && height == Height)
        {
            return;
        }
        Width = width;
        Height = height;
        WasResized = true;
    }

    public void BeginFrame()
    {
        if (_inFrame)
        {
            throw new InvalidOperationException("BeginFrame was called twice without EndFrame.");
        }
        _inFrame = true;
    }

    public void Clear(ColorRgba color)
    {
    }

    public void DrawText(string text, float x, float y, float size, ColorRgba color)
    {
    }

    public void DrawRectangle(float x, float y, float w, float h, ColorRgba color)
    {
    }

    public Vector2 MeasureText(string text, float size)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0)
        {
            return Vector2.Zero;
        }
        int lines = 1;
        int widest = 0;
        int current = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            // A surrogate pair is one glyph.
            if (!char.IsLowSurrogate(c))
            {
                current++;
                if (current > widest)
                {
                    widest = current;
                }
            }
        }
        return new Vector2(widest * size * AdvancePerEm, lines * size);
    }

    public bool CaptureScreenshot(string path)
    {
        return false;
    }

    public void EndFrame()
    {
        if (!_inFrame)
        {
            throw new InvalidOperationException("EndFrame was called without BeginFrame.");
        }
        _inFrame = false;
        WasResized = false;
        FrameCount++;
    }

    public void Dispose()
    {
    }

    static void CheckSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
    }
}
