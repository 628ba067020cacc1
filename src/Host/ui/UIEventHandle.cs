using System.Numerics;
using Host.App;
using Platform.Engine;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// The relay that carries one binding of a named UI event on its node. Its id is its instance id;
/// enabled means "in use", and a disabled relay is taken again by the next binding on the node, so
/// ids come back after an unbind. The handlers are what the event sources call; each forwards to
/// one of the four static callbacks the script host subscribes to, with this relay's id, and does
/// nothing while nobody listens. They do not look at the enabled flag.
/// </summary>
public sealed partial class UIEventHandle : Behaviour
{
    public static event ZentiroDelegates.UIObjectHandle? objectHandle;

    public static event ZentiroDelegates.UIObject2Handle? object2Handle;

    public static event ZentiroDelegates.UINodeVector2? objectVector2Handle;

    public static event ZentiroDelegates.UINode2Handle? onContactEnter;

    /// <summary>The binding's event id: this relay's instance id (non-zero, unique among live objects).</summary>
    public int EvtID => InstanceId;

    /// <summary>Kept for content that sets it; nothing reads it.</summary>
    public Dictionary<string, object?> Args { get; } = new();

    public void HandleGoCallBack(Node go) => RaiseObject(EvtID, go);

    public void HandleNonCallBack() => RaiseObject(EvtID, Node);

    public void HandleSpringDirectionCallBack(SpringDirection direction) => RaiseObject(EvtID, direction);

    public void HandleIntCallBack(int value) => RaiseObject(EvtID, value);

    /// <summary>The track entry is not passed on: the scripts get the relay's node.</summary>
    public void HandleSkeletonAnimationComplete(object? trackEntry) => RaiseObject(EvtID, Node);

    public void HandleBoolCallBack(Node go, bool state) => RaiseObject2(EvtID, go, state);

    public void HandleFloatCallBack(Node go, float delta) => RaiseObject2(EvtID, go, delta);

    public void HandleObjectCallBack(Node go, Node obj) => RaiseObject2(EvtID, go, obj);

    public void HandleKeyCodeCallBack(Node go, KeyCode key) => RaiseObject2(EvtID, go, key);

    public void HandlePanelCallBack(Panel panel) => RaiseObject2(EvtID, Node, panel);

    public void HandleVectorCallBack(Node go, Vector2 delta) => RaiseVector2(EvtID, go, delta.X, delta.Y);

    /// <summary>The Color Game's contact notice; any relay of its node, bound or not.</summary>
    public void HandleCollisionEnter() => RaiseContactEnter("OnContactEnter", Node, null);

    /// <summary>Destroy hook (the node's or this relay's): every binding of the node goes, not only this one.</summary>
    protected override void OnDestroy() => DelGameEvtArg(Node);

    internal static void RaiseObject(int id, object? value) => objectHandle?.Invoke(id, value);

    internal static void RaiseObject2(int id, Node node, object? value) => object2Handle?.Invoke(id, node, value);

    internal static void RaiseVector2(int id, Node node, float x, float y) => objectVector2Handle?.Invoke(id, node, x, y);

    internal static void RaiseContactEnter(string notice, Node node, Node? other) => onContactEnter?.Invoke(notice, node, other);
}
