using Platform.Engine;

namespace Host.UI;

// The scripts bind named UI events through UITools; the binding itself lives with the relay component.
public sealed partial class UITools
{
    public static Dictionary<int, EvtData> UIEventHandleMap => UIEventHandle.UIEventHandleMap;

    /// <summary>Binds the event name on the node at <paramref name="path"/> under <paramref name="root"/>; answers the binding id, 0 when nothing was bound.</summary>
    public static int AddEvtArg(Node root, string path, string id, string evtStr) => UIEventHandle.AddEvtArg(root, path, id, evtStr);

    public static int AddEvtArg(Node go, string id, string evtStr) => UIEventHandle.AddEvtArg(go, id, evtStr);

    public static void DelEvtArg(int id) => UIEventHandle.DelEvtArg(id);

    public static void DelGameEvtArg(Node go) => UIEventHandle.DelGameEvtArg(go);
}
