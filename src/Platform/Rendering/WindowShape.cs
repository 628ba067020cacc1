namespace Platform.Rendering;

/// <summary>
/// The sizes a window may take: at least <see cref="MinWidth"/> × <see cref="MinHeight"/> pixels,
/// and no wider than <see cref="WidestAspectWidth"/>:<see cref="WidestAspectHeight"/>.
/// </summary>
public readonly record struct WindowShape
{
    public WindowShape(int minWidth, int minHeight, int widestAspectWidth, int widestAspectHeight)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(minWidth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(minHeight, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(widestAspectWidth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(widestAspectHeight, 1);
        MinWidth = minWidth;
        MinHeight = minHeight;
        WidestAspectWidth = widestAspectWidth;
        WidestAspectHeight = widestAspectHeight;
    }

    public int MinWidth { get; }

    public int MinHeight { get; }

    public int WidestAspectWidth { get; }

    public int WidestAspectHeight { get; }

    /// <summary>
    /// The nearest allowed size: grown to the minimum, and a window too wide for its height made
    /// narrower (not taller, which could push its bottom off the screen), unless that would take
    /// it under the minimum width, when it is made taller instead.
    /// </summary>
    public (int Width, int Height) Fit(int width, int height)
    {
        int w = Math.Max(width, MinWidth);
        int h = Math.Max(height, MinHeight);
        if ((long)w * WidestAspectHeight > (long)h * WidestAspectWidth)
        {
            w = Math.Max(MinWidth, (int)((long)h * WidestAspectWidth / WidestAspectHeight));
            if ((long)w * WidestAspectHeight > (long)h * WidestAspectWidth)
            {
                h = (int)(((long)w * WidestAspectHeight + WidestAspectWidth - 1) / WidestAspectWidth);
            }
        }
        return (w, h);
    }
}
