namespace Platform.Rendering;

/// <summary>
/// The drawable size in pixels. The window's drawing step writes it each frame, so layout code
/// that runs during the frame sees the size of the frame before; headless runs keep the default.
/// </summary>
public static class Screen
{
    public static int Width { get; set; } = WindowDefaults.Width;

    public static int Height { get; set; } = WindowDefaults.Height;

    /// <summary>Sets both sides; answers true when the size changed.</summary>
    public static bool SetSize(int width, int height)
    {
        if (width < 1 || height < 1 || (width == Width && height == Height))
        {
            return false;
        }
        Width = width;
        Height = height;
        return true;
    }
}
