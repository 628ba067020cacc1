using Platform.Engine;
using Platform.Rendering;
using Platform.Services;
using Platform.Scene3D;
using Platform.Widgets;

namespace Host.App;

/// <summary>
/// The window's drawing: once a UI root or another camera (the splash's) exists, the cameras' draw
/// list with the scripts' status line on top; before that, the app's name and the frame counter,
/// enough to see that the loop runs. The platform's overlays (device dialogs) go over everything.
/// </summary>
public sealed class FrameStatusView
{
    static readonly ColorRgba Background = new(18, 24, 38, 255);
    static readonly ColorRgba Title = new(240, 196, 64, 255);
    static readonly ColorRgba Text = new(220, 224, 232, 255);
    static readonly ColorRgba Band = new(120, 30, 40, 255);

    readonly IWindow _window;
    readonly DrawList _drawList = new();
    RaylibDrawBackend? _backend;
    int _lastFrame = -1;
    string _frameText = string.Empty;

    public FrameStatusView(IWindow window)
    {
        _window = window;
    }

    public void Draw()
    {
        int w = _window.Width;
        int h = _window.Height;
        Screen.SetSize(w, h);
        if ((UIRoot.list.Count > 0 || Camera.allCameras.Count > 0) && !_window.IsHeadless)
        {
            DrawViews(w, h);
            return;
        }
        _window.Clear(Background);
        _window.DrawRectangle(0, h * 0.38f, w, h * 0.24f, Band);
        float titleSize = h * 0.12f;
        var titleExtent = _window.MeasureText(Application.ProductName, titleSize);
        _window.DrawText(Application.ProductName, (w - titleExtent.X) / 2, (h - titleExtent.Y) / 2, titleSize, Title);

        if (_lastFrame != Time.FrameCount)
        {
            // One string a frame at most, only while the counter moves.
            _lastFrame = Time.FrameCount;
            _frameText = "Frame " + _lastFrame;
        }
        float textSize = h * 0.04f;
        var textExtent = _window.MeasureText(_frameText, textSize);
        _window.DrawText(_frameText, (w - textExtent.X) / 2, h * 0.7f, textSize, Text);

        var line = StatusOverlay.Line;
        if (line.Length > 0)
        {
            var lineExtent = _window.MeasureText(line, textSize);
            _window.DrawText(line, (w - lineExtent.X) / 2, h * 0.78f, textSize, Title);
        }
        AdPlaceholder.Draw(_window);
        GUIDebugManager.DrawGUI(_window);
        WindowOverlays.Draw(_window);
    }

    void DrawViews(int w, int h)
    {
        _window.Clear(Background);
        SceneDrawer.Build(_drawList, w, h);
        _backend ??= new RaylibDrawBackend { ScenePass = new Raylib3DRenderer() };
        _backend.Execute(_drawList);
        var line = StatusOverlay.Line;
        if (line.Length > 0)
        {
            float size = h * 0.03f;
            _window.DrawRectangle(0, h - size * 1.6f, w, size * 1.6f, new ColorRgba(0, 0, 0, 140));
            _window.DrawText(line, size * 0.5f, h - size * 1.3f, size, Text);
        }
        AdPlaceholder.Draw(_window);
        GUIDebugManager.DrawGUI(_window);
        WindowOverlays.Draw(_window);
    }
}
