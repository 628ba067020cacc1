using System.Numerics;
using BenchmarkDotNet.Attributes;
using Host.UI;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Benchmarks.Widgets;

/// <summary>
/// Scrolling a 1,000-row list that culls its rows, headless: one frame moves the list by a row
/// and a half (culling runs on the clip move) and steps the engine; with <see cref="Draw"/> the
/// draw list is built too. The update and culling are meant to stay under 1 ms a frame.
/// </summary>
[MemoryDiagnoser]
public class LargeListScrollBenchmark
{
    const int Rows = 1000;
    const float RowHeight = 100;

    readonly DrawList _list = new();
    EngineHost _host = null!;
    ScrollView _scroll = null!;
    float _direction = 1;
    float _travelled;

    [Params(false, true)]
    public bool Draw { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Enabled = false;
        _host = EngineHost.Create(new ManualClock(), headless: true);
        Screen.SetSize(1280, 720);
        var root = new Node("UIRoot") { Layer = 5 };
        root.AddComponent<UIRoot>();
        Child(root, "UICamera").AddComponent<Camera>().cullingMask = 1 << 5;
        var white = Texture.CreateBlank("white", 1, 1);
        white.SetPixel(0, 0, new ColorRgba(255, 255, 255));
        white.Apply();
        var view = Child(root, "View");
        var panel = view.AddComponent<Panel>();
        panel.clipping = ClipMode.RectClip;
        panel.baseClipRegion = new Vector4(0, 0, 700, 600);
        _scroll = view.AddComponent<UIScrollViewForLargeList>();
        _scroll.movement = ScrollMovement.Vertical;
        var content = Child(view, "Content");
        var grid = content.AddComponent<UIGridForLargeList>();
        grid.arrangement = GridArrangement.Vertical;
        grid.cellWidth = 700;
        grid.cellHeight = RowHeight;
        for (int i = 0; i < Rows; i++)
        {
            var row = Child(content, "Row" + i);
            var box = row.AddComponent<TextureWidget>();
            box.mainTexture = white;
            box.SetDimensions(680, 90);
            var label = Child(row, "Label").AddComponent<Label>();
            label.text = "Row " + i;
            label.SetDimensions(600, 60);
        }
        for (int i = 0; i < 5; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        // Back and forth over the whole list, a row and a half a frame.
        float step = RowHeight * 1.5f * _direction;
        _travelled += step;
        if (_travelled > (Rows - 8) * RowHeight || _travelled < 0)
        {
            _direction = -_direction;
        }
        _scroll.MoveRelative(new Vector2(0, step));
        _host.Step(1.0 / 30);
        if (Draw)
        {
            SceneDrawer.Build(_list, 1280, 720);
        }
    }

    static Node Child(Node parent, string name)
    {
        var node = new Node(name) { Layer = 5 };
        node.SetParent(parent, keepWorld: false);
        return node;
    }
}
