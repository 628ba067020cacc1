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
}
