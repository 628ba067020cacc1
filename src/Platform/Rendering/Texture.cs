using Platform.Engine;
using Platform.Scripting;
using Raylib_cs;

namespace Platform.Rendering;

/// <summary>
/// An image the app holds: its size and, when it came from pixels in memory, its RGBA bytes. The
/// GPU copy is made by the renderer on first draw, and made again after <see cref="Apply"/>
/// (it compares <see cref="Version"/>). A destroyed texture compares as none.
/// </summary>
[ScriptVisible]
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
    public byte[]? Pixels { get; private set; }

    /// <summary>Grows with every <see cref="Apply"/>; the renderer re-uploads when it differs from its copy's.</summary>
    public int Version { get; private set; }

    /// <summary>Bilinear filtering when true (the default), nearest pixel otherwise.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>A transparent texture of that size whose pixels can be set.</summary>
    public static Texture CreateBlank(string name, int width, int height) => new(name, width, height, new byte[width * height * 4]);

    /// <summary>Sets one pixel; <paramref name="y"/> counts from the top. Seen after <see cref="Apply"/>.</summary>
    public void SetPixel(int x, int y, ColorRgba color)
    {
        var pixels = Pixels ?? throw new InvalidOperationException("The texture holds no pixels in memory.");
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), "The pixel lies outside the texture.");
        }
        int i = (y * Width + x) * 4;
        pixels[i] = color.R;
        pixels[i + 1] = color.G;
        pixels[i + 2] = color.B;
        pixels[i + 3] = color.A;
    }

    public ColorRgba GetPixel(int x, int y)
    {
        var pixels = Pixels ?? throw new InvalidOperationException("The texture holds no pixels in memory.");
        int i = (y * Width + x) * 4;
        return new ColorRgba(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Marks the pixels changed, so the next draw uploads them.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// Reads a PNG, JPEG or BMP file into memory (no window needed), or null when it cannot be
    /// decoded. The name comes from scripts: it must be a regular file inside the app's data, cache
    /// or content folders (an absolute name, or one relative to the data folder), else this throws.
    /// </summary>
    public static Texture? LoadFile(string path)
    {
        var full = FolderConfinement.Resolve(path, write: false);
        if (File.Exists(full) && !FolderConfinement.IsRegularFile(full))
        {
            throw new IOException($"'{path}' is not a regular file.");
        }
        return LoadFromFile(full);
    }

    /// <summary>Reads an image file the host itself chose (a content or resource file) into memory, or null when it cannot be decoded.</summary>
    internal static unsafe Texture? LoadFromFile(string path)
    {
        var bytes = File.ReadAllBytes(path);
        string ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext.Length == 0)
        {
            return null;
        }
        Image image;
        fixed (byte* data = bytes)
        fixed (byte* type = System.Text.Encoding.ASCII.GetBytes(ext + "\0"))
        {
            image = Raylib.LoadImageFromMemory((sbyte*)type, data, bytes.Length);
        }
        if (image.Data == null)
        {
            return null;
        }
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            return new Texture(Path.GetFileNameWithoutExtension(path), image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    internal override void DestroyNow() => MarkDestroyed();
}
