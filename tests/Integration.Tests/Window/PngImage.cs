using System.Buffers.Binary;
using System.IO.Compression;

namespace Integration.Tests.Window;

/// <summary>
/// A PNG read back into pixels, for checking screenshots in a process that has no window (and so
/// no image loader of raylib's). Reads what raylib writes: 8-bit RGBA or RGB, not interlaced,
/// any of the five row filters.
/// </summary>
public sealed class PngImage
{
    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    readonly byte[] _rgba;

    PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels as RGBA bytes, row by row from the top.</summary>
    public ReadOnlySpan<byte> Rgba => _rgba;

    /// <summary>The pixel at (x, y), y down from the top, packed as 0xRRGGBBAA.</summary>
    public uint Pixel(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Width);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
        return BinaryPrimitives.ReadUInt32BigEndian(_rgba.AsSpan((y * Width + x) * 4, 4));
    }

    public static PngImage Read(string path)
    {
        return Decode(File.ReadAllBytes(path));
    }

    /// <exception cref="InvalidDataException">The bytes are not a PNG this reader handles.</exception>
    public static PngImage Decode(byte[] png)
    {
        if (png.Length < Signature.Length || !png.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG: the signature is wrong");
        }

        int width = 0;
        int height = 0;
        int channels = 0;
        bool sawHeader = false;
        bool sawEnd = false;
        using var compressed = new MemoryStream();
        int offset = Signature.Length;
        while (offset + 12 <= png.Length && !sawEnd)
        {
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(offset, 4)));
            string type = System.Text.Encoding.ASCII.GetString(png, offset + 4, 4);
            if (offset + 12 + length > png.Length)
            {
                throw new InvalidDataException($"chunk {type} runs past the end of the file");
            }
            var data = png.AsSpan(offset + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[..4]));
                    height = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.Slice(4, 4)));
                    byte bitDepth = data[8];
                    byte colourType = data[9];
                    byte interlace = data[12];
                    channels = colourType switch
                    {
                        6 => 4,
                        2 => 3,
                        _ => throw new InvalidDataException($"colour type {colourType} is not read here"),
                    };
                    if (bitDepth != 8 || interlace != 0)
                    {
                        throw new InvalidDataException($"bit depth {bitDepth}, interlace {interlace} are not read here");
                    }
                    sawHeader = true;
                    break;
                case "IDAT":
                    compressed.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
            offset += 12 + length;
        }
        if (!sawHeader || !sawEnd || width <= 0 || height <= 0)
        {
            throw new InvalidDataException("the PNG has no header or no end");
        }

        int stride = width * channels;
        var filtered = new byte[(stride + 1) * height];
        compressed.Position = 0;
        using (var inflater = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            inflater.ReadExactly(filtered);
        }
        var raw = Unfilter(filtered, stride, height, channels);
        return new PngImage(width, height, channels == 4 ? raw : AddAlpha(raw));
    }

    static byte[] Unfilter(byte[] filtered, int stride, int height, int bytesPerPixel)
    {
        var raw = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = filtered[y * (stride + 1)];
            var source = filtered.AsSpan(y * (stride + 1) + 1, stride);
            var row = raw.AsSpan(y * stride, stride);
            var above = y > 0 ? raw.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                int left = i >= bytesPerPixel ? row[i - bytesPerPixel] : 0;
                int up = above[i];
                int upLeft = i >= bytesPerPixel ? above[i - bytesPerPixel] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"row {y} has unknown filter {filter}"),
                };
                row[i] = (byte)(source[i] + predicted);
            }
        }
        return raw;
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
        {
            return a;
        }
        return pb <= pc ? b : c;
    }

    static byte[] AddAlpha(byte[] rgb)
    {
        var rgba = new byte[rgb.Length / 3 * 4];
        for (int i = 0, j = 0; i < rgb.Length; i += 3, j += 4)
        {
            rgba[j] = rgb[i];
            rgba[j + 1] = rgb[i + 1];
            rgba[j + 2] = rgb[i + 2];
            rgba[j + 3] = 255;
        }
        return rgba;
    }
}
