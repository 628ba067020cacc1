using Raylib_cs;

namespace Platform.Rendering;

/// <summary>Encodes a texture's pixels as a PNG file in memory (no window needed).</summary>
public static class PngEncoder
{
    public static unsafe byte[] Encode(Texture texture)
    {
        var pixels = texture.Pixels ?? throw new InvalidOperationException("The texture holds no pixels in memory.");
        fixed (byte* data = pixels)
        fixed (byte* type = ".png\0"u8)
        {
            var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int size = 0;
            byte* png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0)
            {
                throw new InvalidOperationException("The texture could not be encoded.");
            }
            try
            {
                return new ReadOnlySpan<byte>(png, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
    }
}
