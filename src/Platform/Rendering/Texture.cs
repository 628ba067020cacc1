using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// An image the app holds: its size and, when it came from pixels in memory, its RGBA bytes. The
/// GPU copy is made by the renderer on first draw. A destroyed texture compares as none.
/// </summary>
public sealed class Texture : EngineObject
{
    public Texture(string name, int width, int height, byte[]? rgba = null) : base(name)
    {
        if (width < 0 || height < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture has no negative size.");
        }
        if (rgba is not null && rgba.Length != width * height * 4)
        {
            throw new ArgumentException("Pixel data must hold four bytes a pixel.", nameof(rgba));
        }
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top, or null when only the GPU holds the image.</summary>
    public byte[]? Pixels { get; }

    internal override void DestroyNow() => MarkDestroyed();
}
