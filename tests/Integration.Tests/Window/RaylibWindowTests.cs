using Platform.Engine;
using Platform.Rendering;

namespace Integration.Tests.Window;

/// <summary>
/// One real window for the whole class, opened once: raylib has one window per process, and
/// opening one (a GL context and the UI font's atlas) is the slow part of these tests.
/// </summary>
public sealed class SharedWindow : IDisposable
{
    public SharedWindow()
    {
        Window = RaylibWindow.Open("tessera test", 320, 240, 60, (severity, message) => Warnings.Add($"{severity}: {message}"));
    }

    public RaylibWindow Window { get; }

    public List<string> Warnings { get; } = [];

    public void Dispose() => Window.Dispose();
}

/// <summary>The real window, drawn and read back in this process (under xvfb-run in ./test).</summary>
[Trait("Category", "Window")]
public sealed class RaylibWindowTests : IDisposable, IClassFixture<SharedWindow>
{
    static readonly ColorRgba Background = new(20, 30, 40);
    static readonly ColorRgba Red = new(220, 10, 10);

    readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tessera-window-");
    readonly SharedWindow _shared;

    public RaylibWindowTests(SharedWindow shared)
    {
        _shared = shared;
        _shared.Warnings.Clear();
    }

    public void Dispose()
    {
        _folder.Delete(recursive: true);
    }

    [Theory]
    [InlineData("frame.png")]
    [InlineData("nested/folders/frame.png")]
    [InlineData("frame.capture")]
    public void Screenshot_holds_what_was_drawn_this_frame(string name)
    {
        string path = Path.Combine(_folder.FullName, name);
        PngImage image;
        var window = _shared.Window;
        {
            window.BeginFrame();
            window.Clear(Background);
            window.DrawRectangle(40, 40, 80, 60, Red);
            window.DrawText("Tessera 0123", 150, 100, 32, ColorRgba.White);
            Assert.True(window.CaptureScreenshot(path));
            window.EndFrame();
            Assert.Equal((window.Width, window.Height), Screenshot.HeaderSize(path));
            image = PngImage.Read(path);
        }

        uint background = Pack(Background);
        Assert.Equal(background, image.Pixel(5, 5));
        Assert.Equal(background, image.Pixel(319, 239));
        Assert.Equal(Pack(Red), image.Pixel(41, 41));
        Assert.Equal(Pack(Red), image.Pixel(119, 99));
        Assert.Equal(background, image.Pixel(121, 101));
        // The text: glyph pixels cover a good part of its box, and nothing is drawn below it.
        Assert.InRange(Screenshot.CountUnlike(image, background, 150, 100, 170, 40), 300, 170 * 40 / 2);
        Assert.Equal(0, Screenshot.CountUnlike(image, background, 150, 150, 170, 90));
        Assert.Empty(_shared.Warnings);
    }

    [Fact]
    public void Text_measures_in_proportion_to_its_size()
    {
        var window = _shared.Window;
        var small = window.MeasureText("Tessera", 20);
        var large = window.MeasureText("Tessera", 40);
        var twoLines = window.MeasureText("Tessera\nTessera", 20);

        Assert.InRange(small.X, 40, 120);
        Assert.InRange(small.Y, 19, 21);
        Assert.InRange(large.X / small.X, 1.9f, 2.1f);
        Assert.Equal(small.X, twoLines.X);
        Assert.InRange(twoLines.Y, 2 * small.Y, 2 * small.Y + 6);
        Assert.Equal(System.Numerics.Vector2.Zero, window.MeasureText("", 20));
    }

    [Fact]
    public void A_new_window_is_open_focused_and_not_asked_to_close()
    {
        var window = _shared.Window;
        window.BeginFrame();
        window.Clear(Background);
        window.EndFrame();

        Assert.False(window.IsHeadless);
        Assert.False(window.CloseRequested);
        Assert.False(window.IsMinimised);
        Assert.Equal((320, 240), (window.Width, window.Height));
    }

    [Fact]
    public void Only_one_window_opens_at_a_time()
    {
        Assert.Throws<InvalidOperationException>(() => RaylibWindow.Open("second", 200, 100, 60));
        Assert.Equal(320, _shared.Window.Width);
    }

    [Fact]
    public void Key_taps_and_clicks_released_before_the_next_frame_each_reach_the_engine_as_a_press()
    {
        var window = _shared.Window;
        var input = new RaylibInput();
        var host = EngineHost.CreateHeadless();
        Input.Source = input;
        try
        {
            Assert.True(input.HooksButtons);
            // Step: a few frames, so what came before is read and gone.
            int f8 = 0;
            int clicks = 0;
            void Frame()
            {
                window.BeginFrame();
                window.Clear(Background);
                host.Step(1.0 / 60);
                f8 += Input.GetKeyDown(KeyCode.F8) ? 1 : 0;
                clicks += Input.GetKeyDown(KeyCode.Mouse0) ? 1 : 0;
                window.EndFrame();
            }
            for (int i = 0; i < 5; i++)
            {
                Frame();
            }
            (f8, clicks) = (0, 0);
            string id = Xdotool("search", "--name", "^tessera test$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

            // Step: between two frames, focus the window, then tap F8 three times and click twice.
            Xdotool("windowfocus", id);
            Xdotool("mousemove", "--window", id, "100", "100");
            Xdotool("key", "--delay", "12", "F8", "F8", "F8");
            Xdotool("click", "--repeat", "2", "--delay", "12", "1");

            // Step: frames; each tap is one press.
            for (int i = 0; i < 30; i++)
            {
                Frame();
            }
            Assert.Equal((3, 2), (f8, clicks));
        }
        finally
        {
            Input.Source = null;
            host.Shutdown();
        }
    }

    // Runs xdotool to its end on this thread: the window must be drawn from the thread that opened it.
    static string Xdotool(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start (scripts/setup installs it)");
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} exited with {process.ExitCode}: {error.GetAwaiter().GetResult()}");
        return output;
    }

    static uint Pack(ColorRgba c)
    {
        return (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
    }
}
