using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// Drives the engine with a window (or its headless stand-in) until the app quits, the window is
/// closed or a frame limit is reached. Window state becomes engine notices here: minimising pauses
/// the app, restoring resumes it, focus changes are passed on, closing runs the quit sequence.
/// </summary>
public sealed class FrameLoop
{
    readonly EngineHost _host;
    readonly IWindow _window;
    readonly AutoResetEvent _pacer = new(false);

    public FrameLoop(EngineHost host, IWindow window)
    {
        _host = host;
        _window = window;
    }

    /// <summary>Stop after this many frames (0: no limit).</summary>
    public int MaxFrames { get; set; }

    /// <summary>Where the last frame is written as PNG, or null.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Raised when the window's size changed, before the frame that first sees it.</summary>
    public event Action<int, int>? Resized;

    /// <summary>Runs frames, then the quit sequence. Answers the process exit code.</summary>
    public int Run()
    {
        int exitCode = 0;
        bool screenshotTaken = false;
        while (true)
        {
            ForwardWindowState();
            if (_window.CloseRequested || _host.QuitRequested)
            {
                break;
            }
            bool last = MaxFrames > 0 && FramesRun + 1 >= MaxFrames;
            double frameStart = _host.Clock.Now;
            _window.BeginFrame();
            try
            {
                _host.Frame();
            }
            catch (Exception e)
            {
                // The phases guard their own callbacks; whatever still escapes costs this frame, not the app.
                EngineLog.Exception(e);
            }
            FramesRun++;
            if (last && ScreenshotPath is not null)
            {
                screenshotTaken = _window.CaptureScreenshot(ScreenshotPath);
                if (!screenshotTaken)
                {
                    EngineLog.Warning($"No screenshot was written to '{ScreenshotPath}'" + (_window.IsHeadless ? " (headless: nothing is drawn)." : "."));
                    exitCode = _window.IsHeadless ? 0 : 1;
                }
            }
            _window.EndFrame();
            if (_window.IsHeadless)
            {
                Pace(frameStart);
            }
            if (last)
            {
                break;
            }
        }
        _host.Shutdown();
        return exitCode;
    }

    void ForwardWindowState()
    {
        if (_window.WasResized && Resized is not null)
        {
            try
            {
                Resized(_window.Width, _window.Height);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
        _host.SetPaused(_window.IsMinimised);
        _host.SetFocused(_window.IsFocused);
    }

    // The headless window has no vsync or frame timer of its own; keep real time per frame close
    // to the target so timers and network waits behave as with a window.
    void Pace(double frameStart)
    {
        if (_host.Clock is not SystemClock)
        {
            return;
        }
        double budget = 1.0 / Math.Max(1, Time.TargetFrameRate);
        double left = budget - (_host.Clock.Now - frameStart);
        if (left > 0.001)
        {
            _pacer.WaitOne(TimeSpan.FromSeconds(left));
        }
    }
}
