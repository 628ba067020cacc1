using System.Globalization;
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Host.App;

/// <summary>
/// An in-game console of engine log lines, drawn over everything in the window while it is open and
/// the build is a debug one: a draggable window with the lines in their type's colour, scrolled by
/// the wheel, and a row of clear, close and merge-repeats controls. Nothing creates it and the
/// scripts cannot reach it; host code adds lines. Main thread only.
/// </summary>
public sealed partial class GUIDebugManager : SceneSingleton<GUIDebugManager>
{
    /// <summary>The line cap <see cref="OpenLogNumLimited"/> turns on.</summary>
    public const int maxLimited = 1000;

    /// <summary>Pixels between the window's edge and its contents.</summary>
    public const int Edge = 20;

    /// <summary>The console window's id among immediate-mode windows.</summary>
    public const int WindowId = 666;

    static readonly Dictionary<LogType, ColorRgba> logTypeColors = new()
    {
        [LogType.Assert] = ColorRgba.White,
        [LogType.Error] = new ColorRgba(255, 0, 0),
        [LogType.Exception] = new ColorRgba(255, 0, 0),
        [LogType.Log] = ColorRgba.White,
        [LogType.Warning] = new ColorRgba(255, 235, 4),
    };

    /// <summary>The lines, oldest first.</summary>
    public readonly List<DebugLog> logs = new();

    public bool restrictLogCount;

    public int maxLogs = maxLimited;

    public bool openState;

    /// <summary>How far the list is scrolled, in pixels from its top.</summary>
    public Vector2 scrollPosition;

    /// <summary>Hides a line whose message equals the one just before it.</summary>
    public bool collapse;

    public string DebugWinTitle = "Debug 界面";

    public GuiText clearLabel = new("清空", "清空控制台内容");

    public GuiText closeLabel = new("关闭", "关闭控制台");

    public GuiText hiddenLabel = new("合并信息", "隐藏重复信息");

    /// <summary>The title bar, relative to the window: where a drag moves the window.</summary>
    public ScreenRect titleBarRect = new(0, 0, 10000, 20);

    /// <summary>The window in screen pixels; a drag stores its new place here.</summary>
    public ScreenRect windowRect = new(20, 20, Screen.Width - 40, Screen.Height - 40);

    public override void Initialize()
    {
    }

    /// <summary>Adds a line; with the cap on, the oldest lines past it go, and the number removed (0 too) is logged.</summary>
    public void AddLog(string message, LogType type)
    {
        logs.Add(new DebugLog(message ?? string.Empty, type));
        if (!restrictLogCount)
        {
            return;
        }
        int removed = Math.Max(0, logs.Count - maxLogs);
        logs.RemoveRange(0, removed);
        EngineLog.Info(removed.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>As <see cref="AddLog(string, LogType)"/>, with the type as its number.</summary>
    public void AddLog(string message, int type) => AddLog(message, (LogType)type);

    public void OpenGUIDebugWin() => openState = true;

    public void CloseGUIDebugWin() => openState = false;

    /// <summary>Turns the cap on, at <see cref="maxLimited"/> lines whatever is asked.</summary>
    public void OpenLogNumLimited(int maxNum)
    {
        restrictLogCount = true;
        maxLogs = maxLimited;
    }

    public void CloseLogNumLimited() => restrictLogCount = false;

    /// <summary>The lines the list shows, in order: all of them, or with <see cref="collapse"/> none equal to the one before.</summary>
    public List<DebugLog> VisibleLogs()
    {
        var shown = new List<DebugLog>(logs.Count);
        for (int i = 0; i < logs.Count; i++)
        {
            if (!IsHiddenRepeat(i))
            {
                shown.Add(logs[i]);
            }
        }
        return shown;
    }

    bool IsHiddenRepeat(int index) =>
        collapse && index > 0 && string.Equals(logs[index].Message, logs[index - 1].Message, StringComparison.Ordinal);

    /// <summary>One console line.</summary>
    public readonly record struct DebugLog(string Message, LogType LogType);

    /// <summary>A control's text and the tooltip that goes with it.</summary>
    public readonly record struct GuiText(string Text, string Tooltip);
}
