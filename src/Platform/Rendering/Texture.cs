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

    /// <summary>
    /// Copies an area of the active render target (the screen when none) into the pixels, to be
    /// seen after <see cref="Apply"/>. The area's corners are whole pixels (fractions are cut off)
    /// and, as the engine's pixel reads count them, its y and <paramref name="destY"/> count from the
    /// bottom; the copy stays upright. The part of the area outside the source is left as it was.
    /// Main thread only, once the frame has been drawn.
    /// </summary>
    public void ReadPixels(Rect area, int destX, int destY)
    {
        var pixels = Pixels ?? throw new InvalidOperationException("The texture holds no pixels in memory.");
        var source = RenderTexture.active;
        int sourceWidth = source?.width ?? Screen.Width;
        int sourceHeight = source?.height ?? Screen.Height;
        int x = (int)area.x;
        int y = (int)area.y;
        int x0 = Math.Max(0, x);
        int y0 = Math.Max(0, y);
        int x1 = Math.Min(sourceWidth, x + (int)area.width);
        int y1 = Math.Min(sourceHeight, y + (int)area.height);
        // The destination bounds the copy as well.
        x1 = Math.Min(x1, x0 + Width - (destX + x0 - x));
        y1 = Math.Min(y1, y0 + Height - (destY + y0 - y));
        if (x1 <= x0 || y1 <= y0 || destX + x0 - x < 0 || destY + y0 - y < 0)
        {
            EngineLog.Warning($"ReadPixels: the area {area} has no pixels inside the {sourceWidth}x{sourceHeight} source and this {Width}x{Height} texture.");
            return;
        }
        int w = x1 - x0;
        int h = y1 - y0;
        var read = Graphics.Backend.ReadPixels(source, x0, sourceHeight - y1, w, h);
        int left = destX + x0 - x;
        int top = Height - (destY + y0 - y) - h;
        for (int r = 0; r < h; r++)
        {
            read.AsSpan(r * w * 4, w * 4).CopyTo(pixels.AsSpan(((top + r) * Width + left) * 4, w * 4));
        }
    }

    /// <summary>Marks the pixels changed, so the next draw uploads them.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// Reads a PNG, JPEG or BMP file into memory (no window needed), its format told by its content,
    /// or null when it cannot be decoded. The name comes from scripts: it must be a regular file inside the app's data, cache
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

    /// <summary>
    /// Reads an image file the host itself chose (a content or resource file) into memory, or null
    /// when it cannot be decoded. The format is told by the file's first bytes, and by its name only
    /// for formats without a signature known here.
    /// </summary>
    internal static unsafe Texture? LoadFromFile(string path)
    {
        var bytes = File.ReadAllBytes(path);
        string ext = ImageSignature.Extension(bytes) ?? Path.GetExtension(path).ToLowerInvariant();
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
