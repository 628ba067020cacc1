using System.Buffers.Binary;
using Host.Content;
using Platform.Rendering;
using StbImageWriteSharp;

namespace Host.Tests.Content;

public sealed class WWWFileUtilTests
{
    static byte[] Rgba(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        Array.Fill(pixels, (byte)200);
        return pixels;
    }

    static byte[] Jpeg(int width, int height)
    {
        using var buffer = new MemoryStream();
        new ImageWriter().WriteJpg(Rgba(width, height), width, height, ColorComponents.RedGreenBlueAlpha, buffer, 90);
        return buffer.ToArray();
    }

    static byte[] Png(int width, int height) => PngEncoder.Encode(new Texture("p", width, height, Rgba(width, height)));

    [Fact]
    public void Png_and_jpeg_images_decode_to_smooth_textures_of_their_size()
    {
        var png = WWWFileUtil.DecodeImage(Png(4, 3), "a")!;
        var jpeg = WWWFileUtil.DecodeImage(Jpeg(6, 5), "b")!;

        Assert.Equal((4, 3, true), (png.Width, png.Height, png.Smooth));
        Assert.Equal((6, 5), (jpeg.Width, jpeg.Height));
        Assert.Equal(4 * 3 * 4, png.Pixels!.Length);
    }

    [Fact]
    public void Other_images_damaged_ones_and_ones_past_the_size_bound_are_not_textures()
    {
        using var bmp = new MemoryStream();
        new ImageWriter().WriteBmp(Rgba(2, 2), 2, 2, ColorComponents.RedGreenBlueAlpha, bmp);
        var png = Png(4, 3);
        var truncated = png[..(png.Length / 2)];
        // The header of a PNG that claims to be far wider than any texture.
        var huge = (byte[])png.Clone();
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), WWWFileUtil.MaxImageSide + 1);

        Assert.Null(WWWFileUtil.DecodeImage(bmp.ToArray(), "bmp"));
        Assert.Null(WWWFileUtil.DecodeImage(truncated, "cut"));
        Assert.Null(WWWFileUtil.DecodeImage(huge, "huge"));
        Assert.Null(WWWFileUtil.DecodeImage([], "none"));
    }

    [Theory]
    [InlineData("http://cdn.example/a/b.png?x=1", true, "ab.pngx=1")]
    [InlineData("http://cdn.example/faces/7/face.jpg", true, "7face.jpg")]
    [InlineData("abcdefgh", false, "abcdefgh")]
    [InlineData("short", false, "kept")]
    [InlineData("/x", false, "kept")]
    [InlineData("ab//c", false, "kept")]
    [InlineData("ab/c", true, "abc")]
    public void A_url_becomes_a_local_name_from_its_last_two_segments(string url, bool answered, string expected)
    {
        string native = "kept";

        Assert.Equal(answered, WWWFileUtil.ChangeURLToNative(url, ref native));
        Assert.Equal(expected, native);
    }
}
