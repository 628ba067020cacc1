using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// The drawable size in pixels. The window's drawing step writes it each frame, so layout code
/// that runs during the frame sees the size of the frame before; headless runs keep the default.
/// </summary>
public static class Screen
{
    /// <summary>
    /// Unscaled seconds between changes of size that make them one resize in progress (a drag of the
    /// window's edge changes the size every frame; a maximise changes it once).
    /// </summary>
    public const double ResizeSettleSeconds = 0.25;

    static double s_lastChange = double.NegativeInfinity;
    static double s_changeBefore = double.NegativeInfinity;

    // The clock the two changes were timed with: changes seen by an earlier engine do not count.
    static IClock? s_changeClock;

    public static int Width { get; set; } = WindowDefaults.Width;

    public static int Height { get; set; } = WindowDefaults.Height;

    /// <summary>
    /// Whether the size is being dragged: it changed twice within <see cref="ResizeSettleSeconds"/>,
    /// the last time less than that ago. Text rasterises at a few coarse sizes meanwhile, and at its
    /// exact size once the drag settles.
    /// </summary>
    public static bool IsResizing
    {
        get
        {
            if (!ReferenceEquals(s_changeClock, World.Clock))
            {
                return false;
            }
            double sinceLast = Time.UnscaledTimeSinceStart - s_lastChange;
            double between = s_lastChange - s_changeBefore;
            return sinceLast >= 0 && sinceLast < ResizeSettleSeconds && between < ResizeSettleSeconds;
        }
    }

    /// <summary>Sets both sides; answers true when the size changed.</summary>
    public static bool SetSize(int width, int height)
    {
        if (width < 1 || height < 1 || (width == Width && height == Height))
        {
            return false;
        }
        Width = width;
        Height = height;
        if (!ReferenceEquals(s_changeClock, World.Clock))
        {
            s_changeClock = World.Clock;
            s_lastChange = double.NegativeInfinity;
        }
        s_changeBefore = s_lastChange;
        s_lastChange = Time.UnscaledTimeSinceStart;
        return true;
    }
}
