using Host.Tests.UI.Anim;
using Host.UI;
using Platform.Engine;
using Platform.Rendering;
using Platform.Skeleton;
using Platform.Widgets;

namespace Host.Tests.UI.Skeleton;

/// <summary>
/// A headless UI at 1920 × 1080 (a design unit is a pixel, the centre at (960, 540)) with a UI
/// root, its camera and a panel, and a skeleton whose two atlases have two pages each: the first
/// slot shows the first page of the first atlas, the second slot the second page of the second.
/// A white widget atlas is there for sprites around the skeleton.
/// </summary>
public sealed class SkeletonScene : IDisposable
{
    public const string Skeleton = """
        { "atlases": [ [ "Skel/A1", "Skel/A2" ], [ "Skel/B1", "Skel/B2" ] ],
          "slots": [ { "name": "s1", "attachment": "a1" }, { "name": "s2", "attachment": "b2", "position": [30, 0] } ],
          "skins": [ { "name": "default", "attachments": [
            { "slot": "s1", "name": "a1", "sprite": "a1", "size": [40, 40] },
            { "slot": "s2", "name": "b2", "sprite": "b2", "size": [40, 40] } ] } ],
          "animations": [ { "name": "idle", "duration": 0.5 }, { "name": "A", "duration": 0.4 }, { "name": "B", "duration": 0.3 }, { "name": "C", "duration": 0.2 } ] }
        """;

    readonly EffectContent _content = new();

    public SkeletonScene()
    {
        foreach (var page in new[] { "A1", "A2", "B1", "B2" })
        {
            _content.WriteAtlas("Skel/" + page, 8, (page.ToLowerInvariant(), new ColorRgba(200, 100, 50)));
        }
        _content.WriteAtlas("Skel/UI", 8, ("white", new ColorRgba(255, 255, 255)));
        _content.WriteResource("Skel/Hero.skel.json", Skeleton);
        Screen.SetSize(1920, 1080);
        Root = new Node("UIRoot") { Layer = 5 };
        Root.AddComponent<UIRoot>();
        var cameraNode = new Node("UICamera") { Layer = 5 };
        cameraNode.SetParent(Root, keepWorld: false);
        Camera = cameraNode.AddComponent<Camera>();
        Camera.cullingMask = 1 << 5;
        PanelNode = Child(Root, "Panel");
        Panel = PanelNode.AddComponent<Panel>();
    }

    public EngineHost Host => _content.Host;

    public LogCapture Log => _content.Log;

    public Node Root { get; }

    public Camera Camera { get; }

    public Node PanelNode { get; }

    public Panel Panel { get; }

    public Node Child(Node parent, string name)
    {
        var n = new Node(name) { Layer = parent.Layer };
        n.SetParent(parent, keepWorld: false);
        return n;
    }

    /// <summary>A white sprite of the test atlas under the parent.</summary>
    public Sprite Sprite(Node parent, string name, int depth, int width = 100, int height = 100)
    {
        var sprite = Child(parent, name).AddComponent<Sprite>();
        sprite.atlas = Resources.Load<Atlas>("Skel/UI");
        sprite.spriteName = "white";
        sprite.depth = depth;
        sprite.SetDimensions(width, height);
        return sprite;
    }

    /// <summary>
    /// The skeleton under the parent with its widget (at that depth) and, when asked, its panel clip;
    /// the components are added in that order on an inactive node, which then wakes.
    /// </summary>
    public (SkeletonAnimation Skeleton, SkeletonWidget Widget, SkeletonPanelClip? Clip) Hero(Node parent, int depth = 1, bool clip = false, bool widget = true)
    {
        var node = Child(parent, "Hero");
        node.SetActive(false);
        var skeleton = node.AddComponent<SkeletonAnimation>();
        skeleton.skeletonDataPath = "Skel/Hero";
        SkeletonWidget? w = null;
        if (widget)
        {
            w = node.AddComponent<SkeletonWidget>();
            w.depth = depth;
        }
        var c = clip ? node.AddComponent<SkeletonPanelClip>() : null;
        node.SetActive(true);
        return (skeleton, w!, c);
    }

    public DrawList Draw()
    {
        var list = new DrawList();
        SceneDrawer.Build(list, 1920, 1080);
        return list;
    }

    public void Dispose() => _content.Dispose();
}
