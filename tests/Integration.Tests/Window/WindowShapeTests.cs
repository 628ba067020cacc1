using Platform.Rendering;
using Raylib_cs;

namespace Integration.Tests.Window;

/// <summary>The app's window keeps its shape, under an X server with no window manager (xvfb-run in ./test).</summary>
[Trait("Category", "Window")]
public sealed class WindowShapeTests : IDisposable
{
    const string Title = "tessera shape test";

    readonly RaylibWindow _window = RaylibWindow.Open(Title, 1280, 720, 60);

    public void Dispose() => _window.Dispose();

    [Fact]
    public void The_window_tells_the_window_manager_its_minimum_size_and_widest_aspect()
    {
        _window.LimitSize(WindowDefaults.Shape);
        Frames(2);

        string hints = Run("xprop", "-name", Title, "WM_NORMAL_HINTS");

        Assert.Contains("program specified minimum size: 800 by 450", hints);
        Assert.Contains("program specified maximum aspect ratio: 32/15", hints);
    }

    // With no window manager to keep the hints, the window puts itself back.
    [Theory]
    [InlineData(1900, 720, 1536, 720)]
    [InlineData(600, 300, 800, 450)]
    [InlineData(1000, 800, 1000, 800)]
    public void A_window_resized_outside_its_shape_is_put_back_at_the_next_frames(int width, int height, int fitWidth, int fitHeight)
    {
        _window.LimitSize(WindowDefaults.Shape);
        Frames(2);

        Raylib.SetWindowSize(width, height);
        int frames = FramesUntil(() => (_window.Width, _window.Height) == (fitWidth, fitHeight));
        Frames(5);

        Assert.True(frames < 60, $"the window is {_window.Width} × {_window.Height}");
        Assert.Equal((fitWidth, fitHeight), (_window.Width, _window.Height));
    }

    [Fact]
    public void A_window_without_limits_takes_any_size()
    {
        Raylib.SetWindowSize(400, 300);
        FramesUntil(() => _window.Width == 400);
        Frames(5);

        Assert.Equal((400, 300), (_window.Width, _window.Height));
    }

    void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _window.BeginFrame();
            _window.Clear(new ColorRgba(20, 30, 40));
            _window.EndFrame();
        }
    }

    int FramesUntil(Func<bool> done)
    {
        int frames = 0;
        while (!done() && frames < 60)
        {
            Frames(1);
            frames++;
        }
        return frames;
    }

    static string Run(string program, params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)} exited with {process.ExitCode}: {error.GetAwaiter().GetResult()}");
        return output;
    }
}
