using System.Numerics;
using Host.App;
using Platform.Android;
using Platform.Engine;
using Platform.Rendering;
using Raylib_cs;

namespace PictureHost;

/// <summary>
/// The app's engine in the app's window, run one frame at a time by the scene that stages it. The
/// window is drawn as the app draws it, without the scripts' status line: that line shows the
/// running time and the game server's state, which no picture can hold still.
/// </summary>
public sealed class PictureStage : IDisposable
{
    public const double FrameSeconds = 1.0 / 30;

    readonly ManualClock _clock;
    readonly RaylibWindow _window;
    readonly FrameStatusView _view;
    bool _closed;

    PictureStage(ManualClock clock, EngineHost engine, RaylibWindow window)
    {
        _clock = clock;
        Engine = engine;
        _window = window;
        _view = new FrameStatusView(window);
        Engine.Draw = Draw;
        Engine.BetweenFrames += AndroidMessages.Deliver;
        Input.Source = Pointer;
    }

    public EngineHost Engine { get; }

    /// <summary>The one pointer: moved and pressed by the scene, never by the X server's own pointer.</summary>
    public SimulatedInput Pointer { get; } = new();

    public int Width => _window.Width;

    public int Height => _window.Height;

    public static PictureStage Open()
    {
        var clock = new ManualClock();
        var engine = EngineHost.Create(clock, headless: false);
        var window = RaylibWindow.Open(Application.ProductName, WindowDefaults.Width, WindowDefaults.Height, WindowDefaults.TargetFps);
        window.LimitSize(WindowDefaults.Shape);
        return new PictureStage(clock, engine, window);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _window.BeginFrame();
            _clock.Advance(FrameSeconds);
            Engine.Frame();
            _window.EndFrame();
        }
    }

    /// <summary>Asks for a new window size, as a window manager would give it, and runs one frame.</summary>
    public void Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        Frames(1);
    }

    /// <summary>Runs frames until the window has that size (at most a second's worth).</summary>
    public void WaitForSize(int width, int height)
    {
        for (int i = 0; i < 30 && (_window.Width, _window.Height) != (width, height); i++)
        {
            Frames(1);
        }
        if ((_window.Width, _window.Height) != (width, height))
        {
            throw new InvalidOperationException($"The window stayed {_window.Width} × {_window.Height}, not {width} × {height}.");
        }
    }

    public void MovePointer(Vector2 screen)
    {
        Pointer.PointerPosition = screen;
        Frames(1);
    }

    public void PressPointer()
    {
        Pointer.Press(KeyCode.Mouse0);
        Frames(1);
    }

    /// <summary>Runs one more frame and writes it as a PNG.</summary>
    public bool Capture(string path)
    {
        _window.BeginFrame();
        _clock.Advance(FrameSeconds);
        Engine.Frame();
        bool written = _window.CaptureScreenshot(path);
        _window.EndFrame();
        return written;
    }

    /// <summary>Runs the app's quit sequence.</summary>
    public void Close()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        Engine.Shutdown();
    }

    public void Dispose()
    {
        Close();
        Engine.BetweenFrames -= AndroidMessages.Deliver;
        Input.Source = null;
        _window.Dispose();
    }

    void Draw()
    {
        StatusOverlay.SetLine(string.Empty);
        _view.Draw();
    }
}
