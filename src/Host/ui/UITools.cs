using System.Numerics;
using Host.App;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// The scripts' facade over the scene: node lookup by "/"-separated paths, hierarchy, names and
/// layers, widget depth, size, alpha and tints, and transforms. Stateless; main thread only.
/// Object arguments take a node or any component (its node).
/// </summary>
[ScriptVisible]
public sealed partial class UITools
{
    const float DarkFactor = 0.6f;
    const float FadeSeconds = 1f;

    // Lookup

    /// <summary>The node at the path below fromRoot; an empty path gives fromRoot. A miss logs and gives null.</summary>
    public static Node? GetNode(string cascadePath, Node fromRoot)
    {
        if (string.IsNullOrEmpty(cascadePath))
        {
            return fromRoot;
        }
        return Walk(cascadePath, fromRoot);
    }

    /// <summary>A component's node, a node itself; null for anything else and for destroyed objects.</summary>
    public static Node? GetNode(object? obj) => obj switch
    {
        Node n when n.IsAlive => n,
        Component c when c.IsAlive => c.Node,
        _ => null,
    };

    /// <summary>The first direct child of exactly that name, or null.</summary>
    public static Node? GetChildObject(string name, Node widget)
    {
        for (int i = 0; i < widget.ChildCount; i++)
        {
            var child = widget.GetChild(i);
            if (string.Equals(child.Name, name, StringComparison.Ordinal))
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>The first T on the node at the path (an empty path is one empty segment and fails).</summary>
    [ScriptHidden]
    public static T? GetUIComponent<T>(string cascadePath, Node fromRoot) where T : class
    {
        var node = Walk(cascadePath ?? string.Empty, fromRoot);
        if (node is null)
        {
            return null;
        }
        var component = node.GetComponent<T>();
        if (component is null)
        {
            Logger.Error($"Component {typeof(T).Name} doesn't  found in Node  \"{node.Name}\"");
        }
        return component;
    }

    /// <summary>Names from below the UI root (or the UI camera, or the top) down to the node, joined with "/".</summary>
    public static string GetNodePath(Node obj, bool includeUIRoot)
    {
        var root = IMO.UIRoot;
        var camera = IMO.guiCamera;
        var path = obj.Name;
        for (var parent = obj.Parent; parent is not null; parent = parent.Parent)
        {
            if (ReferenceEquals(parent, root) || (camera is not null && ReferenceEquals(parent, camera)))
            {
                break;
            }
            path = parent.Name + "/" + path;
        }
        return path;
    }

    /// <summary>Every panel below go, pre-order: a node's own panels in component order, then its children.</summary>
    public static List<Panel> GetPanelList(Node go)
    {
        var list = new List<Panel>();
        CollectPanels(go, list);
        return list;
    }

    // Hierarchy, names, activity

    public static void ShowHide(object? obj, bool state) => GetNode(obj)?.SetActive(state);

    public static Node SetParentNoReset(object? parentObj, object? subObj)
    {
        var parent = GetNode(parentObj);
        var child = GetNode(subObj) ?? throw new ArgumentException("The child is not a node or component.", nameof(subObj));
        child.SetParent(parent);
        if (parent is not null)
        {
            child.Layer = parent.Layer;
        }
        child.GetComponent<UIRect>()?.ParentHasChanged();
        return child;
    }

    public static Node SetParent(object? parentObj, object? subObj)
    {
        var child = SetParentNoReset(parentObj, subObj);
        child.LocalPosition = Vector3.Zero;
        child.LocalRotation = Quaternion.Identity;
        child.LocalScale = Vector3.One;
        return child;
    }

    public static void SetNodeName(object? obj, string name)
    {
        if (obj is Node { IsAlive: true } node)
        {
            node.Name = name;
        }
        else
        {
            EngineLog.Warning("[SetNodeName]   obj is not Node  ");
        }
    }

    public static void SetNodeLayer(object? obj, string layer) => SetNodeLayer(obj, LayerMask.NameToLayer(layer));

    public static void SetNodeLayer(object? obj, int layer)
    {
        var node = GetNode(obj);
        if (node is null)
        {
            Logger.Warning($"SetNodeLayer go is null, layer = {layer}");
            return;
        }
        SetLayerRecursive(node, layer);
    }

    public static Node CloneNode(object? srcObj, object? rootObj, string name)
    {
        var source = GetNode(srcObj) ?? throw new ArgumentException("Nothing to clone.", nameof(srcObj));
        var copy = Node.Instantiate(source);
        copy.Name = name;
        copy.SetActive(true);
        // Each marker of a cached template below the copy will give a reference back when the
        // copy goes, so the copy takes one of its own for each.
        var markers = copy.GetComponentsInChildren<Parcelio.Scripts.DestroyBehaviour>(includeInactive: true);
        for (int i = 0; i < markers.Count; i++)
        {
            Parcelio.Scripts.AssetManager.Instance.LoadAsset(markers[i].assetPath, Parcelio.Asset.ObjectType);
        }
        var root = GetNode(rootObj);
        if (root is not null)
        {
            copy.SetParent(root);
            copy.LocalPosition = Vector3.Zero;
            copy.LocalScale = Vector3.One;
        }
        return copy;
    }

    public static void SetComponentEnable(Component obj, bool value)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj is Behaviour b)
        {
            b.Enabled = value;
        }
        else if (obj.GetType() == typeof(BoxCollider))
        {
            ((BoxCollider)obj).enabled = value;
        }
        else
        {
            EngineLog.Warning("obj can not  set Enable " + (value ? "True" : "False"));
        }
    }

    // Widgets and panels

    public static void SetAlphaVal(object? _root, float alpha)
    {
        var node = GetNode(_root);
        if (node is null)
        {
            return;
        }
        var widgets = node.GetComponentsInChildren<Widget>(includeInactive: true);
        for (int i = 0; i < widgets.Count; i++)
        {
            widgets[i].alpha = alpha;
        }
    }

    public static void SetWidgetDepth(object? obj, int depth)
    {
        var node = GetNode(obj) ?? throw new ArgumentException("The object gives no node.", nameof(obj));
        var widget = node.GetComponent<Widget>();
        if (widget is null)
        {
            Logger.Warning("[UITools.SetWidgetDepth]The obj has not widget Component!!");
            return;
        }
        widget.depth = depth;
    }

    public static void AddWidgetDepth(Node? obj, int value)
    {
        if (obj is null || !obj.IsAlive)
        {
            Logger.Warning("UITools.AddWidgetDepth object is null");
            return;
        }
        var widgets = obj.GetComponentsInChildren<Widget>(includeInactive: true);
        for (int i = 0; i < widgets.Count; i++)
        {
            widgets[i].depth += value;
        }
    }

    public static void SetUIWidgetSize(Node obj, int width, int height)
    {
        var widgets = obj.GetComponents<Widget>();
        for (int i = 0; i < widgets.Count; i++)
        {
            widgets[i].SetDimensions(width, height);
        }
    }

    /// <summary>Adds depth to every panel below go; answers the largest resulting depth, 0 when none is above 0.</summary>
    public static int ChangePanelDepth(Node go, int depth)
    {
        int max = 0;
        var panels = GetPanelList(go);
        for (int i = 0; i < panels.Count; i++)
        {
            panels[i].depth += depth;
            max = Math.Max(max, panels[i].depth);
        }
        return max;
    }

    // Transforms

    public static void SetPosition(Node obj, Vector3 pos) => obj.Position = pos;

    public static void SetPosition2(Node obj, float x, float y) => obj.Position = new Vector3(x, y, 0);

    public static void SetPositionByObject(Node obj, Node to) => obj.Position = to.Position;

    public static void SetLocalPosition(Node obj, Vector3 pos) => obj.LocalPosition = pos;

    public static void SetLocalPosition2(Node obj, float x, float y) => obj.LocalPosition = new Vector3(x, y, 0);

    public static void SetLocalPositionByObject(Node obj, Node to) => obj.LocalPosition = to.LocalPosition;

    public static void SetScale(Node obj, Vector3 scale) => obj.LocalScale = scale;

    public static void SetScale2(Node obj, float x, float y) => obj.LocalScale = new Vector3(x, y, 1);

    public static void SetScaleByObject(Node obj, Node to) => obj.LocalScale = to.LocalScale;

    public static void SetRotation3(Node obj, float x, float y, float z) => obj.LocalEulerAngles = new Vector3(x, y, z);

    public static void SetRotation(Node obj, Quaternion euler) => obj.LocalRotation = euler;

    // Tints: alpha is always kept.

    public static void SetRootGrey(Node root)
    {
        foreach (var w in WidgetsBelow(root))
        {
            var c = w.color;
            if (w.GetType() == typeof(Label))
            {
                var label = (Label)w;
                label.effectStyle = LabelEffect.None;
                label.applyGradient = false;
                float v = 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;
                w.color = new ColorF(v, v, v, c.a);
            }
            else
            {
                w.color = new ColorF(0f, 0f, 1f, c.a);
            }
        }
    }

    public static void SetRootNorFromGrey(Node root)
    {
        foreach (var w in WidgetsBelow(root))
        {
            if (w.GetType() != typeof(Label))
            {
                w.color = new ColorF(1f, 1f, 1f, w.color.a);
            }
        }
    }

    public static void SetRootDark(Node root)
    {
        foreach (var w in WidgetsBelow(root))
        {
            var c = w.color;
            if (w.GetType() == typeof(Label))
            {
                var label = (Label)w;
                var e = label.effectColor;
                label.effectColor = new ColorF(e.r, e.g, e.b, 0f);
                label.applyGradient = false;
            }
            w.color = new ColorF(c.r * DarkFactor, c.g * DarkFactor, c.b * DarkFactor, c.a);
        }
    }

    public static void SetRootNormal(Node root)
    {
        foreach (var w in WidgetsBelow(root))
        {
            var c = w.color;
            if (w.GetType() == typeof(Label))
            {
                var label = (Label)w;
                var e = label.effectColor;
                label.effectColor = new ColorF(e.r, e.g, e.b, 1f);
                label.applyGradient = true;
            }
            w.color = new ColorF(MathF.Min(1f, c.r / DarkFactor), MathF.Min(1f, c.g / DarkFactor), MathF.Min(1f, c.b / DarkFactor), c.a);
        }
    }

    /// <summary>Fades the root node's own widget from its colour to white over 1 s of scaled time; the other widgets are left alone.</summary>
    public static void SetRootNorFixed(Node root) => RootColorFade.Begin(root, new ColorF(1f, 1f, 1f, 1f), FadeSeconds);

    /// <summary>Fades the root node's own widget from its colour to (0.6, 0.6, 0.6, 1) over 1 s of scaled time.</summary>
    public static void SetRootDarkFixed(Node root) => RootColorFade.Begin(root, new ColorF(DarkFactor, DarkFactor, DarkFactor, 1f), FadeSeconds);

    static List<Widget> WidgetsBelow(Node root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return root.GetComponentsInChildren<Widget>(includeInactive: true);
    }

    static Node? Walk(string cascadePath, Node fromRoot)
    {
        var node = fromRoot;
        foreach (var segment in cascadePath.Split('/'))
        {
            node = GetChildObject(segment, node);
            if (node is null)
            {
                Logger.Error($"Cascade Name  \"{cascadePath}\"  is  an  invalid node path.");
                return null;
            }
        }
        return node;
    }

    static void CollectPanels(Node node, List<Panel> list)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Panel p && p.IsAlive)
            {
                list.Add(p);
            }
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            CollectPanels(node.GetChild(i), list);
        }
    }

    static void SetLayerRecursive(Node node, int layer)
    {
        node.Layer = layer;
        for (int i = 0; i < node.ChildCount; i++)
        {
            SetLayerRecursive(node.GetChild(i), layer);
        }
    }
}
