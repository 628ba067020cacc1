using Host.App;
using Platform.Engine;
using Platform.Scripting;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// Forwards every press, release, drag start and drag end that the UI's input dispatch sees,
/// whatever node is touched, so the scripts can react to touches globally. It adds no thresholds
/// of its own. It listens from its start hook until it is destroyed; notices that arrive while a
/// callback is unset are dropped.
/// </summary>
[ScriptVisible]
public sealed class GuestureCheck : SceneSingleton<GuestureCheck>
{
    public static event ZentiroDelegates.BoolNodeDelegate? pressNotify;

    public static event ZentiroDelegates.NodeDelegate? dragNotify;

    [NonCopied]
    bool _listening;

    public override void Initialize()
    {
    }

    /// <summary>Start hook: runs before the first per-frame hook after creation.</summary>
    protected override void Start()
    {
        UICamera.onPress += OnPress;
        UICamera.onDragStart += OnDragStart;
        UICamera.onDragEnd += OnDragEnd;
        _listening = true;
    }

    /// <summary>Own destroy step: stops listening; the singleton's registration is left as it is.</summary>
    public override void OnDestroyed() => StopListening();

    void StopListening()
    {
        if (!_listening)
        {
            return;
        }
        _listening = false;
        UICamera.onPress -= OnPress;
        UICamera.onDragStart -= OnDragStart;
        UICamera.onDragEnd -= OnDragEnd;
    }

    // A world torn down without its hooks (a new engine) leaves its checker subscribed but
    // destroyed: it lets go at the first notice instead of forwarding it a second time.
    void OnPress(Node go, bool state)
    {
        if (!IsAlive)
        {
            StopListening();
            return;
        }
        RaisePress(state, go);
    }

    void OnDragStart(Node go)
    {
        if (!IsAlive)
        {
            StopListening();
            return;
        }
        RaiseDrag("GuestureEvent.OnDragStart", go);
    }

    void OnDragEnd(Node go)
    {
        if (!IsAlive)
        {
            StopListening();
            return;
        }
        RaiseDrag("GuestureEvent.OnDragEnd", go);
    }

    internal static void RaisePress(bool pressed, Node node) => pressNotify?.Invoke("GuestureEvent.OnPress", pressed, node);

    internal static void RaiseDrag(string id, Node node) => dragNotify?.Invoke(id, node);
}
