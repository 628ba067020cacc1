using Platform.Engine;

namespace Host.UI;

/// <summary>One registered panel: its template path, its node and whether it is a scene panel.</summary>
public sealed class PanelVo
{
    public PanelVo(string _id, Node _go, bool _isScene)
    {
        id = _id;
        panelGo = _go;
        isScene = _isScene;
    }

    public string id;

    public Node panelGo;

    public bool isScene;
}
