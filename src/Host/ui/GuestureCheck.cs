using Host.App;
using Platform.Engine;

namespace Host.UI;

/// <summary>The global press and drag watcher. Its input handling arrives with the gesture issue; its two notices are declared here.</summary>
public sealed class GuestureCheck : SceneSingleton<GuestureCheck>
{
    public static event ZentiroDelegates.BoolNodeDelegate? pressNotify;

    public static event ZentiroDelegates.NodeDelegate? dragNotify;

    public override void Initialize()
    {
    }

    internal static void RaisePress(bool pressed, Node node) => pressNotify?.Invoke("GuestureEvent.OnPress", pressed, node);

    internal static void RaiseDrag(string id, Node node) => dragNotify?.Invoke(id, node);
}
