using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Camera renders into targets and pixel reads: the window's GL context, or the headless stand-in,
/// which draws nothing. Main thread only, in a frame.
/// </summary>
public interface IGraphicsBackend
{
    /// <summary>Draws what the camera sees into the target, at the target's size.</summary>
    void Render(Camera camera, RenderTexture target);

    /// <summary>
    /// RGBA bytes of an area of the target (the screen for none), rows from the top of the area
    /// down; the area is in pixels from the source's top-left and lies inside it.
    /// </summary>
    byte[] ReadPixels(RenderTexture? source, int x, int y, int width, int height);

    /// <summary>Lets go of the target's GPU copy, if it has one.</summary>
    void Release(RenderTexture target);

    /// <summary>Whether the shader's program builds and runs here.</summary>
    bool IsSupported(Shader shader) => true;

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/>, replacing
    /// it: through the material's program when it has one (given the tap offsets, in source
    /// texels), else as a plain copy (stretched when the sizes differ).
    /// </summary>
    void Blit(RenderTexture source, RenderTexture destination, Material? material, ReadOnlySpan<Vector2> taps)
    {
    }
}
