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

    /// <summary>Copies the source over the whole destination (stretched when the sizes differ).</summary>
    public static void Blit(RenderTexture source, RenderTexture destination) => Blit(source, destination, null);

    /// <summary>Draws the source over the whole destination through the material's program (a copy without one).</summary>
    public static void Blit(RenderTexture source, RenderTexture destination, Material? material)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        s_backend.Blit(source, destination, material, ReadOnlySpan<System.Numerics.Vector2>.Empty);
    }

    /// <summary>
    /// Draws the source over the whole destination through the material's program, which samples
    /// the source at each of the tap offsets (in source texels) and combines them (a four-tap blur
    /// averages them).
    /// </summary>
    public static void BlitMultiTap(RenderTexture source, RenderTexture destination, Material material, params ReadOnlySpan<System.Numerics.Vector2> offsets)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        ArgumentNullException.ThrowIfNull(material);
        s_backend.Blit(source, destination, material, offsets);
    }
}
