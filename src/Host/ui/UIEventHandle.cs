using Host.App;
using Platform.Engine;

namespace Host.UI;

/// <summary>
/// The binding of named UI events to script callbacks. Its binding calls arrive with the UI event
/// issue; the four events the script host forwards are declared here.
/// </summary>
public static class UIEventHandle
{
    public static event ZentiroDelegates.UIObjectHandle? objectHandle;

    public static event ZentiroDelegates.UIObject2Handle? object2Handle;

    public static event ZentiroDelegates.UINodeVector2? objectVector2Handle;

    public static event ZentiroDelegates.UINode2Handle? onContactEnter;

    internal static void RaiseObject(int id, object? value) => objectHandle?.Invoke(id, value);

    internal static void RaiseObject2(int id, Node node, object? value) => object2Handle?.Invoke(id, node, value);

    internal static void RaiseVector2(int id, Node node, float x, float y) => objectVector2Handle?.Invoke(id, node, x, y);

    internal static void RaiseContactEnter(string notice, Node node, Node? other) => onContactEnter?.Invoke(notice, node, other);
}
