namespace Integration.Tests.Window;

/// <summary>Questions window tests ask of a captured frame.</summary>
public static class Screenshot
{
    /// <summary>The colour most pixels have: the background of a mostly empty frame.</summary>
    public static uint CommonestColour(PngImage image)
    {
        var counts = new Dictionary<uint, int>();
        uint commonest = 0;
        int best = -1;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                uint pixel = image.Pixel(x, y);
                int count = counts.TryGetValue(pixel, out int seen) ? seen + 1 : 1;
                counts[pixel] = count;
                if (count > best)
                {
                    best = count;
                    commonest = pixel;
                }
            }
        }
        return commonest;
    }

    /// <summary>How many pixels inside the rectangle differ from <paramref name="colour"/>.</summary>
    public static int CountUnlike(PngImage image, uint colour, int left, int top, int width, int height)
    {
        int count = 0;
        for (int y = Math.Max(0, top); y < Math.Min(image.Height, top + height); y++)
        {
            for (int x = Math.Max(0, left); x < Math.Min(image.Width, left + width); x++)
            {
                if (image.Pixel(x, y) != colour)
                {
                    count++;
                }
            }
        }
        return count;
    }

    public static int CountUnlike(PngImage image, uint colour)
    {
        return CountUnlike(image, colour, 0, 0, image.Width, image.Height);
    }

    /// <summary>Width and height from the PNG header, read straight from the file's bytes.</summary>
    public static (int Width, int Height) HeaderSize(string path)
    {
        using var file = File.OpenRead(path);
        Span<byte> head = stackalloc byte[24];
        file.ReadExactly(head);
        if (head[12] != (byte)'I' || head[13] != (byte)'H' || head[14] != (byte)'D' || head[15] != (byte)'R')
        {
            throw new InvalidDataException($"{path}: the first chunk is not IHDR");
        }
        return ((int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head.Slice(16, 4)),
            (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head.Slice(20, 4)));
    }
}
