using System.Numerics;
using Host.App;
using Platform.Engine;
using Platform.Rendering;
using Tessera;

namespace Host.Tests.App.Log;

public sealed class GUIDebugManagerTests : IDisposable
{
    readonly bool _debugWas = AppConst.DebugMode;
    readonly bool _logWas = EngineLog.Enabled;
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly SimulatedInput _input = new();
    readonly HeadlessWindow _window = new(1280, 720);
    readonly LogCapture _log;
    readonly GUIDebugManager _console;

    public GUIDebugManagerTests()
    {
        AppConst.DebugMode = true;
        EngineLog.Enabled = true;
        Input.Source = _input;
        Screen.SetSize(1280, 720);
        _log = EngineLog.Capture();
        _console = GUIDebugManager.Instance;
    }

    public void Dispose()
    {
        EngineObject.DestroyImmediate(_console.Node);
        Input.Source = null;
        _log.Dispose();
        EngineLog.Enabled = _logWas;
        AppConst.DebugMode = _debugWas;
    }

    // One frame of input, then the console's pass as the window's drawing would run it.
    void Frame()
    {
        _host.Step(1.0 / 30);
        GUIDebugManager.DrawGUI(_window);
    }

    void ClickAt(Vector2 point)
    {
        _input.PointerPosition = point;
        _input.Press(KeyCode.Mouse0);
        Frame();
        _input.Release(KeyCode.Mouse0);
        Frame();
    }

    [Fact]
    public void Merging_repeats_hides_a_line_equal_to_the_one_before_it()
    {
        _console.AddLog("A", LogType.Log);
        _console.AddLog("A", LogType.Warning);
        _console.AddLog("B", (int)LogType.Error);
        _console.AddLog("A", LogType.Log);

        Assert.Equal(["A", "A", "B", "A"], _console.VisibleLogs().Select(l => l.Message));
        _console.collapse = true;
        Assert.Equal(["A", "B", "A"], _console.VisibleLogs().Select(l => l.Message));
        Assert.Equal(LogType.Error, _console.VisibleLogs()[1].LogType);
    }

    [Fact]
    public void With_the_cap_on_the_oldest_lines_go_and_the_number_removed_is_logged()
    {
        _console.OpenLogNumLimited(5);
        Assert.Equal(GUIDebugManager.maxLimited, _console.maxLogs);
        for (int i = 0; i < GUIDebugManager.maxLimited + 2; i++)
        {
            _console.AddLog("line " + i, LogType.Log);
        }

        Assert.Equal(GUIDebugManager.maxLimited, _console.logs.Count);
        Assert.Equal("line 2", _console.logs[0].Message);
        Assert.Contains(_log.Entries, e => e.Type == LogType.Log && e.Condition == "0");
        Assert.Contains(_log.Entries, e => e.Type == LogType.Log && e.Condition == "1");

        _console.CloseLogNumLimited();
        _console.AddLog("beyond", LogType.Log);
        Assert.Equal(GUIDebugManager.maxLimited + 1, _console.logs.Count);
    }

    [Fact]
    public void The_row_below_the_list_clears_merges_and_closes_and_the_title_bar_drags_the_window()
    {
        _console.AddLog("A", LogType.Log);
        _console.AddLog("A", LogType.Log);
        _console.OpenGUIDebugWin();
        var w = _console.windowRect;
        Assert.Equal(new ScreenRect(20, 20, 1240, 680), w);
        float rowMiddle = w.Bottom - GUIDebugManager.Edge - 50;

        // The toggle sits at the right end of the row.
        ClickAt(new Vector2(w.Right - GUIDebugManager.Edge - 10, rowMiddle));
        Assert.True(_console.collapse);

        // Dragging by the title bar moves the window with the pointer.
        _input.PointerPosition = new Vector2(300, 30);
        _input.Press(KeyCode.Mouse0);
        Frame();
        _input.PointerPosition = new Vector2(340, 70);
        Frame();
        _input.Release(KeyCode.Mouse0);
        Frame();
        Assert.Equal(new ScreenRect(60, 60, 1240, 680), _console.windowRect);

        w = _console.windowRect;
        rowMiddle = w.Bottom - GUIDebugManager.Edge - 50;
        ClickAt(new Vector2(w.X + GUIDebugManager.Edge + 10, rowMiddle));
        Assert.Empty(_console.logs);
        ClickAt(new Vector2(w.X + w.Width / 2, rowMiddle));
        Assert.False(_console.openState);
    }

    [Fact]
    public void Nothing_is_drawn_or_clicked_outside_a_debug_build()
    {
        _console.OpenGUIDebugWin();
        _console.AddLog("A", LogType.Log);
        AppConst.DebugMode = false;

        var w = _console.windowRect;
        ClickAt(new Vector2(w.X + GUIDebugManager.Edge + 10, w.Bottom - GUIDebugManager.Edge - 50));

        Assert.Single(_console.logs);
    }
}
