using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>Render targets, camera renders and pixel reads with the headless graphics, which draws nothing.</summary>
public sealed class RenderTargetTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("render-target-").FullName;
    readonly RecordingGraphics _graphics = new();

    public RenderTargetTests()
    {
        EngineHost.CreateHeadless();
        Graphics.Backend = _graphics;
        Screen.SetSize(64, 32);
    }

    public void Dispose()
    {
        RenderTexture.active = null;
        Graphics.UseHeadless();
        Screen.SetSize(WindowDefaults.Width, WindowDefaults.Height);
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_read_counts_y_from_the_bottom_and_keeps_the_picture_upright()
    {
        var texture = Texture.CreateBlank("read", 4, 2);

        texture.ReadPixels(new Rect(10.9f, 3.2f, 4.7f, 2.9f), 0, 0);

        // Rows 3 and 4 from the bottom of a 32-pixel screen are rows 27 and 28 from the top.
        Assert.Equal([(null, 10, 27, 4, 2)], _graphics.Reads);
        Assert.Equal(_graphics.Marker(10, 27), texture.GetPixel(0, 0));
        Assert.Equal(_graphics.Marker(13, 28), texture.GetPixel(3, 1));
    }

    [Fact]
    public void A_read_past_the_source_takes_the_part_inside_and_leaves_the_rest()
    {
        var texture = Texture.CreateBlank("edge", 8, 8);

        texture.ReadPixels(new Rect(60, -4, 8, 8), 0, 0);

        // The area's upper half lies on the screen: it fills the texture's top-left quarter.
        Assert.Equal([(null, 60, 28, 4, 4)], _graphics.Reads);
        Assert.Equal(_graphics.Marker(60, 28), texture.GetPixel(0, 0));
        Assert.Equal(_graphics.Marker(63, 31), texture.GetPixel(3, 3));
        Assert.Equal(ColorRgba.Transparent, texture.GetPixel(4, 0));
        Assert.Equal(ColorRgba.Transparent, texture.GetPixel(0, 4));
    }

    [Fact]
    public void A_camera_renders_into_its_target_reads_come_from_the_active_target_and_the_screens_frame_leaves_it_out()
    {
        var node = new Node("camera");
        var camera = node.AddComponent<Camera>();
        var other = new Node("screen camera").AddComponent<Camera>();
        var target = new RenderTexture(16, 8, 24);
        camera.targetTexture = target;
        camera.Render();
        RenderTexture.active = target;
        var texture = Texture.CreateBlank("rt", 16, 8);
        texture.ReadPixels(new Rect(0, 0, 16, 8), 0, 0);

        var list = new DrawList();
        SceneDrawer.Build(list, 64, 32);

        Assert.Equal([(camera, target)], _graphics.Renders);
        Assert.Equal([(target, 0, 0, 16, 8)], _graphics.Reads);
        Assert.Equal(1, list.PassCount);
        Assert.Same(other, list.Passes[0].Camera);

        EngineObject.DestroyImmediate(target);
        Assert.Null(camera.targetTexture);
        Assert.Null(RenderTexture.active);
        Assert.Equal([target], _graphics.Released);
    }

    [Fact]
    public void The_headless_graphics_read_opaque_black()
    {
        Graphics.UseHeadless();
        var texture = Texture.CreateBlank("black", 2, 2);

        texture.ReadPixels(new Rect(0, 0, 2, 2), 0, 0);

        Assert.Equal(new ColorRgba(0, 0, 0, 255), texture.GetPixel(1, 1));
    }

    [Fact]
    public void An_image_file_is_read_by_its_content_whatever_its_name_says()
    {
        var rgba = new byte[3 * 2 * 4];
        rgba[0] = 255;
        rgba[3] = 255;
        var png = PngEncoder.Encode(new Texture("src", 3, 2, rgba));
        var misnamed = Path.Combine(_dir, "photo.jpg");
        File.WriteAllBytes(misnamed, png);
        var unnamed = Path.Combine(_dir, "photo");
        File.WriteAllBytes(unnamed, png);

        var a = Texture.LoadFromFile(misnamed);
        var b = Texture.LoadFromFile(unnamed);

        Assert.Equal((3, 2, new ColorRgba(255, 0, 0, 255)), (a!.Width, a.Height, a.GetPixel(0, 0)));
        Assert.Equal((3, 2), (b!.Width, b.Height));
    }

    /// <summary>Answers each pixel with a colour made of its own position, and records what was asked.</summary>
    sealed class RecordingGraphics : IGraphicsBackend
    {
        public List<(Camera, RenderTexture)> Renders { get; } = new();

        public List<(RenderTexture?, int, int, int, int)> Reads { get; } = new();

        public List<RenderTexture> Released { get; } = new();

        public ColorRgba Marker(int x, int y) => new((byte)x, (byte)y, 7, 255);

        public void Render(Camera camera, RenderTexture target) => Renders.Add((camera, target));

        public byte[] ReadPixels(RenderTexture? source, int x, int y, int width, int height)
        {
            Reads.Add((source, x, y, width, height));
            var pixels = new byte[width * height * 4];
            for (int r = 0; r < height; r++)
            {
                for (int c = 0; c < width; c++)
                {
                    var m = Marker(x + c, y + r);
                    int i = (r * width + c) * 4;
                    (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (m.R, m.G, m.B, m.A);
                }
            }
            return pixels;
        }

        public void Release(RenderTexture target) => Released.Add(target);
    }
}
