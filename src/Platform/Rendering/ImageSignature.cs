namespace Platform.Rendering;

/// <summary>Tells an image file's format by its first bytes, whatever its name says.</summary>
public static class ImageSignature
{
    /// <summary>Bytes enough to tell every format known here.</summary>
    public const int HeadBytes = 8;

    static ReadOnlySpan<byte> Png => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    static ReadOnlySpan<byte> Jpeg => [0xFF, 0xD8, 0xFF];

    static ReadOnlySpan<byte> Bmp => "BM"u8;

    /// <summary>".png", ".jpg" or ".bmp" for the format the bytes begin, or null for none of them.</summary>
    public static string? Extension(ReadOnlySpan<byte> head)
    {
        if (head.StartsWith(Png))
        {
            return ".png";
        }
        if (head.StartsWith(Jpeg))
        {
            return ".jpg";
        }
        return head.StartsWith(Bmp) ? ".bmp" : null;
    }

    /// <summary>Whether a file begins as a PNG or a JPEG image; false when it cannot be read.</summary>
    public static bool IsPngOrJpeg(string path)
    {
        try
        {
            Span<byte> head = stackalloc byte[HeadBytes];
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            int n = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            return Extension(head[..n]) is ".png" or ".jpg";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
