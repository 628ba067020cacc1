using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class HeadlessWindowTests
{
    [Fact]
    public void A_new_headless_window_has_the_app_window_size_and_a_quiet_state()
    {
        using var window = new HeadlessWindow();

        Assert.True(window.IsHeadless);
        Assert.Equal((WindowDefaults.Width, WindowDefaults.Height), (window.Width, window.Height));
        Assert.True(window.IsFocused);
        Assert.False(window.IsMinimised);
        Assert.False(window.CloseRequested);
        Assert.False(window.WasResized);
    }

    [Fact]
    public void A_resize_shows_for_the_next_frame_only()
    {
        using var window = new HeadlessWindow(800, 600);
        RunFrame(window);

        window.Resize(1024, 768);
        Assert.True(window.WasResized);
        Assert.Equal((1024, 768), (window.Width, window.Height));
        RunFrame(window);
        Assert.False(window.WasResized);

        window.Resize(1024, 768);
        Assert.False(window.WasResized);
    }

    [Theory]
    [InlineData(0, 600)]
    [InlineData(800, 0)]
    [InlineData(-1, -1)]
    public void A_size_below_one_pixel_is_refused(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessWindow(width, height));
        using var window = new HeadlessWindow();
        Assert.Throws<ArgumentOutOfRangeException>(() => window.Resize(width, height));
        Assert.Equal((WindowDefaults.Width, WindowDefaults.Height), (window.Width, window.Height));
    }

    [Fact]
    public void Frames_must_pair_begin_with_end()
    {
        using var window = new HeadlessWindow();

        Assert.Throws<InvalidOperationException>(window.EndFrame);
        window.BeginFrame();
        Assert.Throws<InvalidOperationException>(window.BeginFrame);
        window.EndFrame();
        Assert.Equal(1, window.FrameCount);
    }

    [Theory]
    [InlineData("", 20f, 0f, 0f)]
    [InlineData("abcd", 10f, 22f, 10f)]
    [InlineData("abcd", 20f, 44f, 20f)]
    [InlineData("ab\nabcd\nc", 10f, 22f, 30f)]
    [InlineData("\U0001F3B2\U0001F3B2", 10f, 11f, 10f)]
    public void Text_is_measured_by_glyphs_and_lines(string text, float size, float width, float height)
    {
        using var window = new HeadlessWindow();

        var measured = window.MeasureText(text, size);

        Assert.Equal(width, measured.X, 3);
        Assert.Equal(height, measured.Y, 3);
    }

    [Fact]
    public void A_screenshot_is_refused_and_writes_nothing()
    {
        using var window = new HeadlessWindow();
        string path = Path.Combine(Path.GetTempPath(), $"tessera-headless-{Guid.NewGuid():N}.png");

        window.BeginFrame();
        window.Clear(ColorRgba.Black);
        window.DrawRectangle(0, 0, 10, 10, ColorRgba.White);
        window.DrawText("x", 0, 0, 10, ColorRgba.White);
        Assert.False(window.CaptureScreenshot(path));
        window.EndFrame();

        Assert.False(File.Exists(path));
    }

    static void RunFrame(HeadlessWindow window)
    {
        window.BeginFrame();
        window.Clear(ColorRgba.Black);
        window.EndFrame();
    }
}
