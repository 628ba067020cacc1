using Platform.Engine;
using Platform.Widgets;

namespace Host.UI;

/// <summary>One live binding of a named UI event: its relay, the name the script gave, the bound node.</summary>
public sealed class EvtData
{
    public EvtData(Node go, string evtStr, UIEventHandle evtHandle)
    {
        this.go = go;
        this.evtStr = evtStr;
        this.evtHandle = evtHandle;
    }

    public UIEventHandle evtHandle;

    public string evtStr;

    public Node go;

    /// <summary>For a binding made by adding to a callback list: the entry the list answered, so it can be removed by entry.</summary>
    public CallbackEntry? evtDel { get; set; }
}
