using System.Numerics;
using Host.Bridges;
using Host.Tests.App;
using Platform.Engine;
using Platform.Rendering;
using StbImageSharp;

namespace Host.Tests.Window;

/// <summary>
/// Screenshots in a real window (under xvfb-run in ./test): a frame with a different colour in
/// three corners is saved as PNG and JPEG and read back corner by corner, so a picture turned
/// upside down or mirrored fails; an area counts y from the bottom; the screenshot camera renders
/// into a target and comes back upright too.
/// </summary>
[Trait("Category", "Window")]
public sealed class ScreenshotWindowTests : IDisposable
{
    const int Width = 320;
    const int Height = 240;

    static readonly ColorRgba Background = new(20, 30, 40);
    static readonly ColorRgba Red = new(230, 20, 20);
    static readonly ColorRgba Green = new(20, 210, 40);
    static readonly ColorRgba Yellow = new(240, 220, 30);
    static readonly ColorRgba Blue = new(30, 60, 230);

    readonly TempAppFolders _folders = new();
    readonly RaylibWindow _window;
    readonly EngineHost _host;
    readonly CornerQuad _quad;
    Action? _inFrame;

    public ScreenshotWindowTests()
    {
        _window = RaylibWindow.Open("tessera screenshots", Width, Height, 60);
        _host = EngineHost.Create(new ManualClock(), headless: false);
        _host.Draw = Draw;
        // Made in the new engine's world, so its node is alive there.
        _quad = new CornerQuad();
        SceneDrawer.AddSource(_quad);
    }

    public void Dispose()
    {
        SceneDrawer.RemoveSource(_quad);
        _host.Shutdown();
        _window.Dispose();
        _folders.Dispose();
    }

    void Draw()
    {
        Screen.SetSize(_window.Width, _window.Height);
        _window.Clear(Background);
        _window.DrawRectangle(0, 0, 80, 60, Red);                        // top left
        _window.DrawRectangle(Width - 80, Height - 60, 80, 60, Green);  // bottom right
        _window.DrawRectangle(0, Height - 40, 40, 40, Yellow);           // bottom left
        var action = _inFrame;
        _inFrame = null;
        action?.Invoke();
    }

    void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _window.BeginFrame();
            _host.Step(0.1);
            _window.EndFrame();
        }
    }

    static ImageResult Read(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    static void AssertNear(ColorRgba expected, ImageResult image, int x, int y, int tolerance)
    {
        int i = (y * image.Width + x) * 4;
        var actual = new ColorRgba(image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
        bool near = Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance;
        Assert.True(near, $"pixel ({x}, {y}) is {actual}, expected about {expected}");
        Assert.Equal(255, actual.A);
    }

    [Fact]
    public void The_screen_is_saved_upright_as_png_and_jpeg_and_an_area_counts_from_the_bottom()
    {
        NativeToolkit.SaveScreenshot("screen", "shots", "png", default);
        NativeToolkit.SaveScreenshot("screen", "shots", "jpg", default);
        NativeToolkit.SaveScreenshot("lower-left", "shots", "png", new Rect(0, 0, Width / 2, Height / 2));
        Frames(8);

        var shots = Path.Combine(_folders.Data, "shots");
        foreach (var (file, tolerance) in new[] { ("screen.png", 0), ("screen.jpg", 40) })
        {
            var image = Read(Path.Combine(shots, file));
            Assert.Equal((Width, Height), (image.Width, image.Height));
            AssertNear(Red, image, 20, 15, tolerance);
            AssertNear(Green, image, Width - 20, Height - 15, tolerance);
            AssertNear(Yellow, image, 15, Height - 15, tolerance);
            AssertNear(Background, image, Width - 20, 15, tolerance);
        }
        var part = Read(Path.Combine(shots, "lower-left.png"));
        Assert.Equal((Width / 2, Height / 2), (part.Width, part.Height));
        AssertNear(Yellow, part, 15, Height / 2 - 15, 0);
        AssertNear(Background, part, 15, 15, 0);
    }

    [Fact]
    public void The_screenshot_camera_renders_what_it_sees_into_a_target_and_saves_it_upright()
    {
        NativeToolkit.CreateScreenShotCamera();
        _inFrame = () => NativeToolkit.ScreenShotCameraSaveImage("camera", "shots", "png", default);
        Frames(8);

        var image = Read(Path.Combine(_folders.Data, "shots", "camera.png"));
        Assert.Equal((Width, Height), (image.Width, image.Height));
        // The camera sees only the quad on layer 8: the window's own rectangles are not in its picture.
        AssertNear(Blue, image, 20, 15, 0);
        AssertNear(new ColorRgba(0, 0, 0), image, 20, Height - 15, 0);
        AssertNear(new ColorRgba(0, 0, 0), image, Width - 20, Height - 15, 0);
    }

    /// <summary>A blue quad over the top-left 100 x 50 pixels of whatever the camera draws into, on layer 8.</summary>
    sealed class CornerQuad : IDrawSource
    {
        static readonly Material s_material = new(Shader.Default) { Name = "corner" };

        public Node Node { get; } = new("corner") { Layer = NativeToolkit.ScreenshotLayer };

        public void Submit(DrawList list, Camera camera, in Matrix4x4 worldToScreen)
        {
            int first = list.AddVertex(new Vector2(0, 0), Vector2.Zero, Blue);
            list.AddVertex(new Vector2(0, 50), Vector2.Zero, Blue);
            list.AddVertex(new Vector2(100, 50), Vector2.Zero, Blue);
            list.AddVertex(new Vector2(100, 0), Vector2.Zero, Blue);
            list.AddItem(s_material, null, 3000, 0, first, 4, null, this);
        }
    }
}
