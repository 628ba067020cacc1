using Platform.Engine;
using Platform.Scripting;

namespace Host.UI;

/// <summary>
/// The registry of open panels by template path. A scene panel closes only once another scene
/// panel exists; until then it is parked, and the next scene panel to open destroys it. A parked
/// panel that is opened again leaves the parked list, so it stays on screen.
/// </summary>
[ScriptVisible]
public sealed class PanelManager
{
    static PanelManager? m_pInstance;

    Node? _parent;

    [ScriptHidden]
    public readonly Dictionary<string, PanelVo> panelDic = new(StringComparer.Ordinal);

    [ScriptHidden]
    public readonly List<PanelVo> waitDestroyPanel = new();

    public static PanelManager getInstance() => m_pInstance ??= new PanelManager();

    /// <summary>Where panels are placed: the UI root, taken again when the stored node is gone.</summary>
    [ScriptHidden]
    public Node Parent
    {
        get
        {
            if (_parent is not { IsAlive: true })
            {
                _parent = IMO.UIRoot;
            }
            return _parent;
        }
    }

    public Node CreatePanel(string templatePath, string name, bool isScene)
    {
        if (panelDic.TryGetValue(templatePath, out var open) && !open.panelGo.IsAlive)
        {
            // Destroyed without being closed (its scene went, or a script destroyed it): made anew.
            panelDic.Remove(templatePath);
            waitDestroyPanel.RemoveAll(vo => ReferenceEquals(vo, open));
            open = null;
        }
        if (open is not null)
        {
            open.panelGo.SetActive(true);
            // Opened again: no longer waiting to be destroyed by the next scene panel.
            waitDestroyPanel.RemoveAll(vo => ReferenceEquals(vo, open));
            return open.panelGo;
        }
        var template = IMO.ResourcesManager.Load(templatePath)
            ?? throw new InvalidOperationException($"The panel template {templatePath} is missing.");
        var node = Node.Instantiate(template);
        node.Name = name;
        node.SetParent(Parent);
        node.LocalPosition = System.Numerics.Vector3.Zero;
        node.LocalScale = System.Numerics.Vector3.One;
        node.SetActive(false);
        node.SetActive(true);
        AddPanel(templatePath, node, isScene);
        return node;
    }

    public void ClosePanel(string templatePath)
    {
        if (!panelDic.TryGetValue(templatePath, out var vo))
        {
            return;
        }
        if (!vo.isScene)
        {
            DestroyPanel(templatePath);
            return;
        }
        foreach (var other in panelDic.Values)
        {
            if (!ReferenceEquals(other, vo) && other.isScene)
            {
                DestroyPanel(templatePath);
                return;
            }
        }
        waitDestroyPanel.Add(vo);
    }

    public void OnRequestResource(string type, object? bundle, string text)
    {
    }

    public void OnRelease() => m_pInstance = null;

    [ScriptHidden]
    public void AddPanel(string templatePath, Node node, bool isScene)
    {
        if (panelDic.ContainsKey(templatePath))
        {
            return;
        }
        panelDic[templatePath] = new PanelVo(templatePath, node, isScene);
        if (isScene)
        {
            DestroywaitPanel();
        }
    }

    [ScriptHidden]
    public void DestroyPanel(string templatePath)
    {
        if (panelDic.Remove(templatePath, out var vo))
        {
            EngineObject.Destroy(vo.panelGo);
        }
    }

    [ScriptHidden]
    public void DestroywaitPanel()
    {
        for (int i = 0; i < waitDestroyPanel.Count; i++)
        {
            DestroyPanel(waitDestroyPanel[i].id);
        }
        waitDestroyPanel.Clear();
    }
}
