using System.Numerics;
using Host.App;
using Host.Games.Slots;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Host.Tests.Window;

/// <summary>
/// A 5 × 3 slot machine in a real window (under xvfb-run in ./test), on a clock the test moves:
/// the reels spin, are stopped left to right on given results, and come to rest with each result
/// in its row, read back from the frame cell by cell. Symbols are plain colour squares so every
/// cell can be told apart by its pixels. The frames are kept beside the tests as
/// screenshots/slots-*.png.
/// </summary>
[Trait("Category", "Window")]
public sealed class SlotsWindowTests : IDisposable
{
    const double FrameSeconds = 1.0 / 30;
    const int UiLayer = 5;
    const float Step = 200f;
    const int Rows = 3;
    const int Columns = 5;

    static readonly ColorRgba Background = new(18, 24, 38);

    static readonly (string Name, ColorRgba Colour)[] Symbols =
    [
        ("A", new(220, 40, 40)), ("B", new(40, 180, 60)), ("C", new(40, 80, 220)), ("D", new(235, 200, 40)), ("E", new(170, 60, 200)),
    ];

    static readonly string[] Strip = ["A", "B", "C", "D", "E", "A", "C", "E", "B", "D"];

    static readonly string[][] Results =
    [
        ["A", "B", "C"], ["D", "D", "D"], ["E", "A", "B"], ["C", "E", "A"], ["B", "C", "E"],
    ];

    readonly bool _logWas = EngineLog.Enabled;
    readonly XorShift128 _randomWas = EngineRandom.State;
    readonly string _shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
    readonly RaylibWindow _window;
    readonly EngineHost _host;
    readonly FrameStatusView _view;
    readonly Texture _white = new("white", 4, 4, Enumerable.Repeat((byte)255, 64).ToArray());
    readonly SlotsController _controller;
    readonly List<SlotsReel> _reels = new();

    public SlotsWindowTests()
    {
        EngineRandom.InitState(11);
        Directory.CreateDirectory(_shots);
        _window = RaylibWindow.Open("tessera slots", 1280, 720, 60);
        _host = EngineHost.Create(new ManualClock(), headless: false);
        _view = new FrameStatusView(_window);
        _host.Draw = _view.Draw;

        var root = new Node("UIRoot") { Layer = UiLayer };
        root.AddComponent<UIRoot>();
        var cameraNode = new Node("UICamera") { Layer = UiLayer };
        cameraNode.SetParent(root, keepWorld: false);
        cameraNode.AddComponent<Camera>().cullingMask = 1 << UiLayer;

        var templates = new Node("Templates") { Layer = UiLayer };
        templates.SetParent(root, keepWorld: false);
        templates.SetActive(false);

        var machine = new Node("Machine") { Layer = UiLayer };
        machine.SetParent(root, keepWorld: false);
        machine.SetActive(false);
        var panel = machine.AddComponent<Panel>();
        // The window onto the three visible rows: the hidden entry row above is cut off.
        panel.clipping = ClipMode.RectClip;
        panel.baseClipRegion = new Vector4(0, 0, Columns * Step, Rows * Step);
        _controller = machine.AddComponent<SlotsController>();
        _controller.rowCount = Rows;
        _controller.colCount = Columns;
        _controller.symbolSizePlusMargin = Step;
        _controller.symbolWidth = 180f;
        _controller.dampingHeight = 40f;
        _controller.instanceSymbolCount = 6;
        var catalogue = new SlotsController.SymbolNameObjDic[Symbols.Length];
        for (int i = 0; i < Symbols.Length; i++)
        {
            var node = new Node("Symbol" + Symbols[i].Name) { Layer = UiLayer };
            node.SetParent(templates, keepWorld: false);
            var face = node.AddComponent<TextureWidget>();
            face.mainTexture = _white;
            face.width = 180;
            face.height = 180;
            var c = Symbols[i].Colour;
            face.color = new ColorF(c.R / 255f, c.G / 255f, c.B / 255f);
            node.AddComponent<SlotsCell>();
            catalogue[i] = new SlotsController.SymbolNameObjDic { symbolName = Symbols[i].Name, obj = node };
        }
        _controller.usingSymbols = catalogue;
        for (int c = 0; c < Columns; c++)
        {
            var node = new Node("Reel" + c) { Layer = UiLayer };
            node.SetParent(machine, keepWorld: false);
            node.LocalPosition = new Vector3((c - 2) * Step, 0f, 0f);
            var reel = node.AddComponent<SlotsReel>();
            reel.controller = _controller;
            reel.symbolPos = [new(0, -Step, 0), new(0, 0, 0), new(0, Step, 0), new(0, 2 * Step, 0)];
            _reels.Add(reel);
        }
        machine.SetActive(true);
        for (int c = 0; c < Columns; c++)
        {
            _reels[c].InitData((string[])Strip.Clone(), c);
        }
    }

    public void Dispose()
    {
        _host.Shutdown();
        _window.Dispose();
        EngineRandom.State = _randomWas;
        EngineLog.Enabled = _logWas;
    }

    void Frame(string? screenshot = null)
    {
        _window.BeginFrame();
        _host.Step(FrameSeconds);
        if (screenshot is not null)
        {
            Assert.True(_window.CaptureScreenshot(screenshot));
        }
        _window.EndFrame();
    }

    static Texture Read(string path)
    {
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return new Texture(Path.GetFileName(path), image.Width, image.Height, image.Data);
    }

    static bool Near(ColorRgba actual, ColorRgba expected, int slack = 12) =>
        Math.Abs(actual.R - expected.R) <= slack && Math.Abs(actual.G - expected.G) <= slack && Math.Abs(actual.B - expected.B) <= slack;

    static ColorRgba ColourOf(string symbol) => Array.Find(Symbols, s => s.Name == symbol).Colour;

    ColorRgba Pixel(Texture image, SlotsReel reel, Vector3 local)
    {
        var at = InputDriver.ScreenPointOf(reel.Node, local);
        return image.GetPixel((int)at.X, (int)at.Y);
    }

    [Fact]
    public void Five_reels_spin_and_stop_left_to_right_on_their_results()
    {
        int ends = 0;
        void OnEnd() => ends++;
        _controller.spinEndCallBack += OnEnd;
        Frame();

        // Step one: all reels spin up; at full speed the frame shows them between rows.
        for (int c = 0; c < Columns; c++)
        {
            _controller.StartReelSpin(_reels[c]);
        }
        for (int i = 0; i < 50; i++)
        {
            Frame();
        }
        var spinning = Path.Combine(_shots, "slots-spinning.png");
        Frame(spinning);
        Assert.All(_reels, r => Assert.NotEqual(0f, r.Node.LocalPosition.Y));
        Assert.True(File.Exists(spinning));

        // Step two: each reel is told its results a few frames after the one on its left.
        for (int c = 0; c < Columns; c++)
        {
            _controller.StopReelSpin(_reels[c], Results[c]);
            for (int i = 0; i < 4; i++)
            {
                Frame();
            }
        }
        for (int i = 0; i < 120 && ends == 0; i++)
        {
            Frame();
        }
        Assert.Equal(1, ends);
        var stopped = Path.Combine(_shots, "slots-stopped.png");
        Frame(stopped);

        // Step three: every visible cell shows its result, bottom row first; between cells the background.
        var image = Read(stopped);
        for (int c = 0; c < Columns; c++)
        {
            var reel = _reels[c];
            Assert.Equal(0f, reel.Node.LocalPosition.Y);
            for (int row = 0; row < Rows; row++)
            {
                var expected = ColourOf(Results[c][row]);
                var seen = Pixel(image, reel, reel.symbolPos[row]);
                Assert.True(Near(seen, expected), $"reel {c} row {row + 1} shows {seen}, not {Results[c][row]} {expected}");
            }
            var gap = Pixel(image, reel, reel.symbolPos[0] + new Vector3(95, 0, 0));
            Assert.True(Near(gap, Background), $"between reels {c} and {c + 1} is {gap}");
            // The hidden entry row is cut off by the machine's window.
            var hidden = Pixel(image, reel, reel.symbolPos[Rows]);
            Assert.True(Near(hidden, Background), $"above reel {c} the entry row shows {hidden}");
        }
        _controller.spinEndCallBack -= OnEnd;
    }
}
