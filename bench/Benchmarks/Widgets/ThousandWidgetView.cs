using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Benchmarks.Widgets;

/// <summary>
/// The view the drawing benchmarks draw: 1,000 widgets in 10 panels under a UI root and its
/// camera at 1280 × 720, each panel 70 atlas sprites (simple and sliced) and 30 labels.
/// </summary>
public static class ThousandWidgetView
{
    /// <summary>Makes a headless engine and the view; the widgets are added to <paramref name="widgets"/>.</summary>
    public static void Build(List<Widget> widgets)
    {
        EngineLog.Enabled = false;
        EngineHost.CreateHeadless();
        Screen.SetSize(1280, 720);
        var root = new Node("UIRoot") { Layer = 5 };
        root.AddComponent<UIRoot>();
        var cameraNode = new Node("UICamera") { Layer = 5 };
        cameraNode.SetParent(root, keepWorld: false);
        cameraNode.AddComponent<Camera>().cullingMask = 1 << 5;
        var pixels = new byte[64 * 64 * 4];
        Array.Fill(pixels, (byte)255);
        var atlas = new Atlas("Bench", new Texture("bench", 64, 64, pixels));
        atlas.AddSprite(new SpriteData { name = "s", width = 32, height = 32, borderLeft = 8, borderRight = 8, borderTop = 8, borderBottom = 8 });
        for (int p = 0; p < 10; p++)
        {
            var panelNode = new Node("Panel" + p) { Layer = 5 };
            panelNode.SetParent(root, keepWorld: false);
            panelNode.AddComponent<Panel>().depth = p;
            for (int w = 0; w < 100; w++)
            {
                var node = new Node("W" + w) { Layer = 5 };
                node.SetParent(panelNode, keepWorld: false);
                node.LocalPosition = new Vector3(-900 + (w % 10) * 180, -500 + (w / 10) * 100, 0);
                Widget widget;
                if (w % 10 < 7)
                {
                    var sprite = node.AddComponent<Sprite>();
                    sprite.atlas = atlas;
                    sprite.spriteName = "s";
                    sprite.type = w % 2 == 0 ? SpriteType.Sliced : SpriteType.Simple;
                    widget = sprite;
                }
                else
                {
                    var label = node.AddComponent<Label>();
                    label.text = "Label " + w;
                    label.fontSize = 24;
                    widget = label;
                }
                widget.depth = w;
                widget.SetDimensions(160, 80);
                widgets.Add(widget);
            }
        }
    }
}
