using System.Numerics;
using Host.UI;
using Platform.Engine;
using Tessera;

namespace Host.App;

/// <summary>
/// The debug build's error window: every engine error and exception is queued and shown, one at a
/// time in arrival order, in the window <see cref="path"/> below the UI camera node "ChildCamera".
/// Closing the window shows the next message; clearing drops the waiting ones. Exists only in a
/// debug or local hot-fix build (the root object creates it), on the persistent node "LogManager".
/// Main thread only: messages the engine log raises on other threads are not shown.
/// </summary>
public sealed class LogManager : Behaviour
{
    /// <summary>Messages kept waiting; an error every frame would otherwise grow the queue for good.</summary>
    public const int MaxQueued = 100;

    /// <summary>The built-in resource path of the error window's view template.</summary>
    public static string path = "UI/Reservation/View/LogErrorWin";

    // Messages the live service is known to raise in normal play; matched as case-sensitive parts of the text.
    static readonly string[] s_ignored =
    [
        "下载头像失败",
        "HeardBeatUpdate",
        "下载分享配置信息失败",
        "AddData error",
        "error[TCP]send packet error",
    ];

    /// <summary>Messages waiting to be shown, oldest first.</summary>
    public readonly Queue<LogInfo> queueInfos = new();

    /// <summary>An error window is open.</summary>
    public bool isHanding;

    int _thread;
    bool _subscribed;
    bool _opening;
    int _dropped;
    Node? _window;

    /// <summary>The open window, while there is one.</summary>
    internal Node? Window => _window is { IsAlive: true } ? _window : null;

    /// <summary>Messages dropped from the front of a full queue since the last window opened.</summary>
    internal int Dropped => _dropped;

    /// <summary>Keeps errors and exceptions that are not among the known harmless ones, and shows one when no window is open.</summary>
    public void LogHandler(string condition, string stackTrace, LogType type)
    {
        if (type is not (LogType.Error or LogType.Exception) || condition is null || IsIgnored(condition))
        {
            return;
        }
        if (queueInfos.Count >= MaxQueued)
        {
            queueInfos.Dequeue();
            _dropped++;
        }
        queueInfos.Enqueue(new LogInfo(condition, stackTrace, type));
        if (!isHanding)
        {
            ShowNextLog();
        }
    }

    /// <summary>Shows the next message when no window is open.</summary>
    public void ShowLog()
    {
        if (!isHanding)
        {
            ShowNextLog();
        }
    }

    /// <summary>
    /// Opens the window for the oldest message. A window that cannot be made leaves the message at
    /// the front and the manager free, so a later message tries again; the failure is a warning,
    /// which this manager does not queue, so it cannot feed itself.
    /// </summary>
    public void ShowNextLog()
    {
        // An error raised while the window is being made waits in the queue.
        if (_opening || queueInfos.Count == 0)
        {
            return;
        }
        isHanding = true;
        _opening = true;
        Node? node = null;
        try
        {
            var info = queueInfos.Peek();
            var template = IMO.ResourcesManager.Load(path)
                ?? throw new InvalidOperationException("The error window template " + path + " is missing.");
            var parent = IMO.ChildCamera
                ?? throw new InvalidOperationException("The UI camera node ChildCamera is missing.");
            node = Node.Instantiate(template);
            node.SetParent(parent, keepWorld: false);
            node.LocalPosition = Vector3.Zero;
            node.LocalScale = Vector3.One;
            node.MarkKeepAcrossLoads();
            node.SetActive(true);
            var view = node.GetComponent<LogView>()
                ?? throw new InvalidOperationException("The error window template " + path + " has no " + nameof(LogView) + ".");
            view.Manager = this;
            view.SetText(info.type + "\n\n" + info.condition + "\n\n" + info.stackTrace);
            queueInfos.Dequeue();
            _window = node;
            if (_dropped > 0)
            {
                EngineLog.Warning("LogManager: " + _dropped + " older messages were dropped, more than " + MaxQueued + " were waiting.");
                _dropped = 0;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or IOException)
        {
            isHanding = false;
            if (node is { IsAlive: true })
            {
                EngineObject.Destroy(node);
            }
            EngineLog.Warning("LogManager: the error window could not be opened: " + e.Message);
        }
        finally
        {
            _opening = false;
        }
    }

    /// <summary>Drops every waiting message; the next one kept opens a window again.</summary>
    public void Clear()
    {
        queueInfos.Clear();
        isHanding = false;
    }

    /// <summary>The window says it was closed: it is gone, and the next message may come up.</summary>
    internal void WindowClosed(Node window)
    {
        if (ReferenceEquals(_window, window))
        {
            _window = null;
        }
        isHanding = false;
    }

    /// <summary>Creation: listens to the engine log, in a debug or local hot-fix build only.</summary>
    protected override void Awake()
    {
        _thread = Environment.CurrentManagedThreadId;
        _subscribed = AppConst.DebugMode || LocalHotfix.isLocalHotfix;
        if (_subscribed)
        {
            EngineLog.MessageReceived += OnLogMessage;
        }
    }

    /// <summary>Destruction: stops listening.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            EngineLog.MessageReceived -= OnLogMessage;
            _subscribed = false;
        }
    }

    void OnLogMessage(string condition, string stackTrace, LogType type)
    {
        if (Environment.CurrentManagedThreadId != _thread || !IsAlive)
        {
            return;
        }
        LogHandler(condition, stackTrace, type);
    }

    static bool IsIgnored(string condition)
    {
        for (int i = 0; i < s_ignored.Length; i++)
        {
            if (condition.Contains(s_ignored[i], StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }
}
