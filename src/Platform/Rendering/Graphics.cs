namespace Platform.Rendering;

/// <summary>
/// The graphics backend in use: the window's once one is open (it sets itself), the headless one
/// otherwise. Main thread only.
/// </summary>
public static class Graphics
{
    static IGraphicsBackend s_backend = new HeadlessGraphics();

    public static IGraphicsBackend Backend
    {
        get => s_backend;
        set => s_backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Goes back to drawing nothing, as a run without a window does.</summary>
    public static void UseHeadless() => s_backend = new HeadlessGraphics();
}
