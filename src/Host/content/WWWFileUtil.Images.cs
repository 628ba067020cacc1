using Platform.Rendering;
using StbImageSharp;

namespace Host.Content;

// Images as the downloads take them: PNG or JPEG only, told by their first bytes, not by a name.
public sealed partial class WWWFileUtil
{
    /// <summary>The widest and tallest image decoded: a GPU's usual texture limit, and a bound on the pixels a small file can ask for.</summary>
    internal const int MaxImageSide = 8192;

    /// <summary>The largest image file read from a local copy (64 MiB).</summary>
    const int MaxImageFileBytes = 64 << 20;

    static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    static ReadOnlySpan<byte> JpegSignature => [0xFF, 0xD8, 0xFF];

    /// <summary>The image as a smooth (bilinear) RGBA texture, or none when the bytes are not a whole PNG or JPEG within the size bound.</summary>
    internal static Texture? DecodeImage(byte[] bytes, string name)
    {
        if (!bytes.AsSpan().StartsWith(PngSignature) && !bytes.AsSpan().StartsWith(JpegSignature))
        {
            return null;
        }
        try
        {
            // The header's size is checked before any pixel buffer is made from it.
            using (var header = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(header);
                if (info is not { } size || size.Width <= 0 || size.Height <= 0 || size.Width > MaxImageSide || size.Height > MaxImageSide)
                {
                    return null;
                }
            }
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new Texture(name, image.Width, image.Height, image.Data) { Smooth = true };
        }
        catch (Exception)
        {
            // The decoder reports a damaged image with a plain exception carrying its reason.
            return null;
        }
    }

    static byte[] ReadImageFile(string full)
    {
        using var file = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (file.Length > MaxImageFileBytes)
        {
            throw new InvalidDataException("The image file is larger than " + MaxImageFileBytes + " bytes.");
        }
        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        return bytes;
    }
}
