namespace Platform.Rendering;

/// <summary>
/// The window the app opens when nothing else is asked for. The headless window takes the same
/// size, so layout computed headless matches what a window would show.
/// </summary>
public static class WindowDefaults
{
    public const int Width = 1280;

    public const int Height = 720;

    /// <summary>The app's frame rate: the scripts and the mini-games are tuned for 30.</summary>
    public const int TargetFps = 30;

    /// <summary>
    /// The sizes the app's window keeps to. Views are laid out on a 1920 × 1080 design that the UI
    /// root fits to the window's width, so a wider window shows less of the design's height: at
    /// 16:9 × 1.2 (32:15) 900 of its 1080 units, which still holds every dialog with its buttons.
    /// Under 800 × 450 pixels text gets too small to read.
    /// </summary>
    public static readonly WindowShape Shape = new(800, 450, 32, 15);
}
