using Host.App;
using Platform.Engine;

namespace Host.UI;

// Binding and unbinding by name. The registry holds exactly the live bindings: a bind that fails
// on a missing source is rolled back before the error reaches the script, and an unbind always
// drops its record (the error, if any, still reaches the caller), so a node whose source went
// missing can be bound again. Main thread only; scripts may bind and unbind from inside a delivery.
public sealed partial class UIEventHandle
{
    /// <summary>Event id -> binding, for every live binding. Created on first use, kept for the process.</summary>
    public static Dictionary<int, EvtData> UIEventHandleMap { get; } = new();

    /// <summary>Binds evtStr on the node at path below root (root itself for an empty path); 0 when there is no such node.</summary>
    public static int AddEvtArg(Node root, string? path, string id, string evtStr)
    {
        var node = string.IsNullOrEmpty(path) ? root : UITools.GetNode(path, root);
        if (node is null)
        {
            Logger.Warning(string.Format("[UITools.AddEvtArg] the node is not found! ({0})", path));
            return 0;
        }
        return AddEvtArg(node, id, evtStr);
    }

    /// <summary>
    /// Binds the event named evtStr on go and answers its event id. id is the caller's label, used
    /// only in the repeat warning. A name outside the table binds nothing and still answers an id.
    /// A source the name needs that is missing on the node is an error, and nothing stays bound.
    /// </summary>
    public static int AddEvtArg(Node go, string id, string evtStr)
    {
        var relay = FreeRelay(go) ?? go.AddComponent<UIEventHandle>();
        int evtId = relay.EvtID;
        if (UIEventHandleMap.ContainsKey(evtId))
        {
            EngineLog.Warning(string.Format("(UIToools.AddEvtArg)repeat id ={0}!", id));
            DelEvtArg(evtId);
        }
        relay.Enabled = true;
        var data = new EvtData(go, evtStr, relay);
        UIEventHandleMap[evtId] = data;
        if (s_table.TryGetValue(evtStr, out var row))
        {
            try
            {
                row.Bind(relay, data);
            }
            catch
            {
                UIEventHandleMap.Remove(evtId);
                relay.Enabled = false;
                throw;
            }
        }
        return evtId;
    }

    /// <summary>Undoes the binding with that id; an unknown id is ignored.</summary>
    public static void DelEvtArg(int id)
    {
        if (!UIEventHandleMap.TryGetValue(id, out var data))
        {
            return;
        }
        try
        {
            if (IsNone(data.evtHandle) || IsNone(data.go))
            {
                EngineLog.Info(string.Format("(UITools.DelEvtArg) the uieventhandler is nulll! id = {0}", id));
                return;
            }
            data.evtHandle.Enabled = false;
            if (s_table.TryGetValue(data.evtStr, out var row))
            {
                row.Unbind(data.evtHandle, data);
            }
        }
        finally
        {
            UIEventHandleMap.Remove(id);
        }
    }

    /// <summary>Undoes every binding on go: each enabled relay, in component order.</summary>
    public static void DelGameEvtArg(Node go)
    {
        if (IsNone(go))
        {
            return;
        }
        var relays = go.GetComponents<UIEventHandle>();
        for (int i = 0; i < relays.Count; i++)
        {
            if (relays[i].Enabled)
            {
                DelEvtArg(relays[i].EvtID);
            }
        }
    }

    static UIEventHandle? FreeRelay(Node go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIEventHandle relay && relay.IsAlive && !relay.Enabled)
            {
                return relay;
            }
        }
        return null;
    }
}
