using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Platform.Tests.Widgets;

/// <summary>A headless world with a UI root and camera at 1920 × 1080 (one design unit a pixel).</summary>
internal sealed class WidgetFixture
{
    public WidgetFixture()
    {
        Host = EngineHost.CreateHeadless();
        Screen.SetSize(1920, 1080);
        Root = new Node("UIRoot") { Layer = 5 };
        Root.AddComponent<UIRoot>();
        var cameraNode = new Node("UICamera") { Layer = 5 };
        cameraNode.SetParent(Root, keepWorld: false);
        Camera = cameraNode.AddComponent<Camera>();
        Camera.cullingMask = 1 << 5;
        var pixels = new byte[64 * 64 * 4];
        Array.Fill(pixels, (byte)255);
        Atlas = new Atlas("Test", new Texture("test", 64, 64, pixels));
        Atlas.AddSprite(new SpriteData { name = "a", x = 0, y = 0, width = 32, height = 32, borderLeft = 8, borderRight = 8, borderTop = 8, borderBottom = 8 });
        Atlas.AddSprite(new SpriteData { name = "b", x = 32, y = 0, width = 32, height = 32 });
    }

    public EngineHost Host { get; }

    public Node Root { get; }

    public Camera Camera { get; }

    public Atlas Atlas { get; }

    public DrawList List { get; } = new();

    public Panel AddPanel(string name, int depth, Node? parent = null)
    {
        var node = Child(name, parent ?? Root);
        var panel = node.AddComponent<Panel>();
        panel.depth = depth;
        return panel;
    }

    public Sprite AddSprite(Node parent, string spriteName, int depth, Vector3 position = default)
    {
        var node = Child("Sprite " + spriteName, parent);
        node.LocalPosition = position;
        var sprite = node.AddComponent<Sprite>();
        sprite.atlas = Atlas;
        sprite.spriteName = spriteName;
        sprite.depth = depth;
        sprite.width = 100;
        sprite.height = 50;
        return sprite;
    }

    public static Node Child(string name, Node parent)
    {
        var node = new Node(name) { Layer = parent.Layer };
        node.SetParent(parent, keepWorld: false);
        return node;
    }

    public void Draw() => SceneDrawer.Build(List, Screen.Width, Screen.Height);
}
