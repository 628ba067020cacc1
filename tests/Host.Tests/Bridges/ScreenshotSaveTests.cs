using Host.Bridges;
using Platform.Android;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;
using StbImageSharp;

namespace Host.Tests.Bridges;

/// <summary>Screenshots and image saves, headless: the screen reads as black, the files and results are real.</summary>
public sealed class ScreenshotSaveTests : IDisposable
{
    readonly BridgeFixture _f = new();

    public ScreenshotSaveTests()
    {
        _f.Listen("OnScreenShot", "OnImageSave", "ImageSaveError");
        Screen.SetSize(120, 80);
    }

    public void Dispose()
    {
        Screen.SetSize(WindowDefaults.Width, WindowDefaults.Height);
        _f.Dispose();
    }

    static Texture Chequer(int width, int height)
    {
        var t = Texture.CreateBlank("pic", width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                t.SetPixel(x, y, (x + y) % 2 == 0 ? new ColorRgba(250, 10, 10) : new ColorRgba(10, 10, 250));
            }
        }
        return t;
    }

    [Theory]
    [InlineData("png", "pic.png", true)]
    [InlineData("PNG", "pic.jpg", false)]
    [InlineData("jpg", "pic.jpg", false)]
    [InlineData("", "pic.jpg", false)]
    public void A_saved_texture_is_a_png_only_for_the_exact_type_png_and_goes_straight_into_the_data_folder(string fileType, string name, bool png)
    {
        NativeToolkit.SaveImage(Chequer(6, 4), "pic", fileType);
        _f.Host.Step(0.1, 6);

        var path = Path.Combine(_f.Data, name);
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(png ? (byte)0x89 : (byte)0xFF, bytes[0]);
        var info = ImageInfo.FromStream(new MemoryStream(bytes))!.Value;
        Assert.Equal((6, 4), (info.Width, info.Height));
        Assert.Equal([$$"""{"Method":"OnImageSave","res":true,"path":"{{path}}"}"""], _f.Events);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 120, 80)]
    [InlineData(3f, 4f, 10.7f, 20.2f, 10, 20)]
    public void A_screenshot_takes_the_area_cut_to_whole_pixels_and_an_empty_area_is_the_screen(float x, float y, float w, float h, int width, int height)
    {
        NativeToolkit.SaveScreenshot("shot", "album/2024", "png", new Rect(x, y, w, h));
        _f.Host.Step(0.1, 8);

        var path = Path.Combine(_f.Data, "album", "2024", "shot.png");
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((width, height), (image.Width, image.Height));
        // Nothing is drawn headless; the capture is opaque black.
        Assert.Equal([0, 0, 0, 255], image.Data[..4]);
        Assert.Equal([$$"""{"Method":"OnScreenShot","res":true,"path":"{{path}}"}"""], _f.Events);
    }

    [Fact]
    public void On_the_android_road_the_result_comes_half_a_second_of_real_time_after_the_write()
    {
        NativeToolkit.SaveScreenshot("shot", "", "jpg", default);
        var path = Path.Combine(_f.Data, "shot.jpg");
        double written = -1;
        double answered = -1;
        for (int frame = 1; frame <= 20 && answered < 0; frame++)
        {
            _f.Host.Step(0.1);
            if (written < 0 && File.Exists(path))
            {
                written = frame * 0.1;
            }
            if (_f.Events.Count > 0)
            {
                answered = frame * 0.1;
            }
        }

        Assert.Equal(0.1, written, 9);
        Assert.InRange(answered - written, 0.5 - 1e-9, 0.6 + 1e-9);
        Assert.Equal([$$"""{"Method":"OnScreenShot","res":true,"path":"{{path}}"}"""], _f.Events);
    }

    [Fact]
    public void Off_the_android_road_nothing_is_written_and_the_result_says_so_in_the_frame_the_save_starts()
    {
        AndroidLayer.IsPresent = false;

        NativeToolkit.SaveScreenshot("shot", "album", "png", default);
        _f.Host.Step(0.1);

        var path = Path.Combine(_f.Data, "shot.png");
        Assert.Equal([$$"""{"Method":"OnScreenShot","res":false,"path":"{{path}}"}"""], _f.Events);
        Assert.False(File.Exists(path));
        Assert.False(Directory.Exists(Path.Combine(_f.Data, "album")));
    }

    [Fact]
    public void A_failed_write_is_told_as_ImageSaveError_and_the_later_result_says_it_was_not_saved()
    {
        // A folder where the file should go cannot be replaced by it.
        Directory.CreateDirectory(Path.Combine(_f.Data, "album", "shot.png"));

        NativeToolkit.SaveScreenshot("shot", "album", "png", default);
        _f.Host.Step(0.1, 2);
        Assert.Single(_f.Events);
        Assert.StartsWith("""{"Method":"ImageSaveError","error":""", _f.Events[0], StringComparison.Ordinal);
        _f.Host.Step(0.1, 6);

        var path = Path.Combine(_f.Data, "album", "shot.png");
        Assert.Equal($$"""{"Method":"OnScreenShot","res":false,"path":"{{path}}"}""", _f.Events[^1]);
    }

    [Theory]
    [InlineData("../shot", "album")]
    [InlineData("a/shot", "album")]
    [InlineData("", "album")]
    [InlineData("shot", "/tmp")]
    [InlineData("shot", "../up")]
    [InlineData("shot", "album/../../up")]
    public void A_name_that_could_leave_the_data_folder_is_refused_before_anything_is_captured(string fileName, string album)
    {
        Assert.Throws<UnauthorizedAccessException>(() => NativeToolkit.SaveScreenshot(fileName, album, "png", default));
        _f.Host.Step(0.1, 8);

        Assert.Empty(_f.Events);
        Assert.Empty(Directory.GetFiles(_f.Root, "shot*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_capture_on_the_android_road_needs_an_album_name_and_a_texture_without_pixels_is_not_saved()
    {
        Assert.Throws<ArgumentNullException>(() => NativeToolkit.SaveScreenshot("shot", null!, "png", default));

        NativeToolkit.SaveImage(new Texture("gpu only", 8, 8), "pic", "png");
        _f.Host.Step(0.1, 8);

        Assert.Empty(_f.Events);
        Assert.True(_f.Log.Contains(LogType.Error, "has no pixels"));
        Assert.False(File.Exists(Path.Combine(_f.Data, "pic.png")));
    }

    [Fact]
    public void The_screenshot_camera_is_made_once_and_sees_and_answers_layer_8_only()
    {
        Assert.Throws<InvalidOperationException>(() => NativeToolkit.ScreenShotCameraSaveImage("cam", "", "png", default));

        NativeToolkit.CreateScreenShotCamera();
        var node = NativeToolkit.ScreenshotCameraObj!;
        NativeToolkit.CreateScreenShotCamera();

        Assert.Single(Camera.allCameras, c => c.IsAlive && c.Node.Name == "ScreenShotCamera");
        var camera = node.GetComponent<Camera>()!;
        Assert.Equal((8, 256, -1f, CameraClearFlags.Depth, true, 1f, -5f, 5f), (node.Layer, camera.cullingMask, camera.depth, camera.clearFlags, camera.orthographic, camera.orthographicSize, camera.nearClipPlane, camera.farClipPlane));
        Assert.Equal(1f / 360f, node.LocalScale.X, 6);
        Assert.Equal(256, node.GetComponent<UICamera>()!.eventReceiverMask);
    }

    [Fact]
    public void A_capture_through_the_screenshot_camera_is_taken_in_the_calling_frame_and_leaves_the_camera_without_a_target()
    {
        NativeToolkit.CreateScreenShotCamera();
        var camera = NativeToolkit.ScreenshotCameraObj!.GetComponent<Camera>()!;

        NativeToolkit.ScreenShotCameraSaveImage("cam", "shots", "jpg", new Rect(0, 0, 40, 30));

        var path = Path.Combine(_f.Data, "shots", "cam.jpg");
        Assert.True(File.Exists(path));
        Assert.Null(camera.targetTexture);
        Assert.Null(RenderTexture.active);
        var info = ImageInfo.FromStream(new MemoryStream(File.ReadAllBytes(path)))!.Value;
        Assert.Equal((40, 30), (info.Width, info.Height));
        _f.Host.Step(0.1, 6);
        Assert.Equal([$$"""{"Method":"OnScreenShot","res":true,"path":"{{path}}"}"""], _f.Events);
    }
}
