using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// The UI's input dispatcher, one on each camera that draws the UI (the UI root adds it). The
/// mouse is the one touch. Each frame the first enabled dispatcher reads the pointer, the left
/// button, the wheel and the keys once, finds the node under the pointer and sends the node's
/// <see cref="IUIEventReceiver"/> components what happened. The chosen numbers:
/// <list type="bullet">
/// <item><see cref="DragThreshold"/> 8 pixels of pointer travel before a press becomes a drag (a
/// hand on a mouse wobbles 2-4 pixels while clicking);</item>
/// <item><see cref="DoubleClickInterval"/> 0.35 s of unscaled time between two clicks on one node;</item>
/// <item><see cref="TooltipDelay"/> 1 s of the pointer resting on a node before its tooltip shows.</item>
/// </list>
/// The selected node is the one the last press went down on (a press on nothing clears it); keys
/// go to it. Per-node events are sent before the matching global notice.
/// </summary>
[ScriptVisible]
public sealed partial class UICamera : Behaviour
{
    public const float DragThreshold = 8f;

    public const float DoubleClickInterval = 0.35f;

    public const float TooltipDelay = 1f;

    public delegate void BoolNodeNotice(Node go, bool state);

    public delegate void NodeNotice(Node go);

    public delegate void ScreenNotice();

    static readonly List<UICamera> s_cameras = new();

    /// <summary>Any press (true) or release (false), on any node.</summary>
    public static event BoolNodeNotice? onPress;

    /// <summary>Any drag start, with the dragged node.</summary>
    public static event NodeNotice? onDragStart;

    /// <summary>Any drag end, with the dragged node.</summary>
    public static event NodeNotice? onDragEnd;

    /// <summary>The window's drawable size changed (seen at the start of the next frame).</summary>
    public static event ScreenNotice? onScreenResize;

    [NonCopied]
    Camera? _camera;

    /// <summary>The camera this dispatcher turns screen points into world points with.</summary>
    public Camera? cachedCamera => _camera is { IsAlive: true } ? _camera : _camera = Node.GetComponent<Camera>();

    /// <summary>The layers (one bit each) whose nodes this dispatcher sends events to; every layer by default.</summary>
    public int eventReceiverMask { get; set; } = -1;

    /// <summary>The enabled dispatchers, in the order they were enabled.</summary>
    public static IReadOnlyList<UICamera> list => s_cameras;

    /// <summary>The camera of the UI's main (first enabled) dispatcher, or null.</summary>
    public static Camera? mainCamera => s_cameras.Count == 0 ? null : s_cameras[0].cachedCamera;

    /// <inheritdoc/>
    protected override void OnEnable() => s_cameras.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => s_cameras.Remove(this);

    /// <inheritdoc/>
    protected override void Update()
    {
        PruneCameras();
        if (s_cameras.Count == 0 || !ReferenceEquals(s_cameras[0], this))
        {
            return;
        }
        // A device dialog over the window takes the pointer and the keys while it shows.
        if (WindowOverlays.IsModalOpen)
        {
            return;
        }
        ProcessFrame();
    }

    static void PruneCameras()
    {
        for (int i = s_cameras.Count - 1; i >= 0; i--)
        {
            if (!s_cameras[i].IsAlive)
            {
                s_cameras.RemoveAt(i);
            }
        }
    }

    static void RaisePress(Node go, bool state) => onPress?.Invoke(go, state);

    static void RaiseDragStart(Node go) => onDragStart?.Invoke(go);

    static void RaiseDragEnd(Node go) => onDragEnd?.Invoke(go);

    static void RaiseScreenResize() => onScreenResize?.Invoke();
}
