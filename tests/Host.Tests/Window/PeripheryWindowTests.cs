using System.Numerics;
using Host.UI;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Host.Tests.Window;

/// <summary>
/// The UI periphery in a real window (under xvfb-run in ./test), each picture built in code on a
/// clock the test moves: a long list half-way down, a curved carousel, the guide mask's hole over a
/// button, and a dialog over a blurred backdrop. The frames are kept under TestResults/periphery/
/// at the repository's root; the mask and the blur, whose look is the point, are also compared
/// with their reference pictures.
/// </summary>
[Trait("Category", "Window")]
public sealed class PeripheryWindowTests : IDisposable
{
    const double FrameSeconds = 1.0 / 30;
    const int UILayer = 5;
    const int DialogLayer = 6;

    static readonly ColorRgba Backdrop = new(0x20, 0x30, 0x60);
    static readonly ColorRgba ButtonGreen = new(0x30, 0xC0, 0x50);

    readonly bool _logWas = EngineLog.Enabled;
    readonly string _statusWas = Host.App.StatusOverlay.Line;
    readonly string _shots = Path.Combine(RepositoryRoot.Path, "TestResults", "periphery");
    readonly RaylibWindow _window;
    readonly EngineHost _host;
    readonly Node _root;
    readonly Texture _white;

    public PeripheryWindowTests()
    {
        Directory.CreateDirectory(_shots);
        VessaBlurEffect1.ResetStatics();
        // Earlier tests' status line would be drawn over the pictures.
        Host.App.StatusOverlay.SetLine(string.Empty);
        _window = RaylibWindow.Open("tessera periphery", WindowDefaults.Width, WindowDefaults.Height, 60);
        _host = EngineHost.Create(new ManualClock(), headless: false);
        _host.Draw = new Host.App.FrameStatusView(_window).Draw;
        Screen.SetSize(_window.Width, _window.Height);
        EffectShaders.Register();
        _white = Texture.CreateBlank("white", 4, 4);
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                _white.SetPixel(x, y, new ColorRgba(255, 255, 255, 255));
            }
        }
        _white.Apply();
        _root = new Node("UIRoot") { Layer = UILayer };
        _root.AddComponent<UIRoot>();
        var camera = Child(_root, "UICamera").AddComponent<Camera>();
        camera.cullingMask = 1 << UILayer;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new ColorF(Backdrop.R / 255f, Backdrop.G / 255f, Backdrop.B / 255f, 1f);
    }

    public void Dispose()
    {
        VessaBlurEffect1.ResetStatics();
        _host.Shutdown();
        _window.Dispose();
        EngineLog.Enabled = _logWas;
        Host.App.StatusOverlay.SetLine(_statusWas);
    }

    static Node Child(Node parent, string name)
    {
        var n = new Node(name) { Layer = parent.Layer };
        n.SetParent(parent, keepWorld: false);
        return n;
    }

    TextureWidget Box(Node parent, string name, float x, float y, int width, int height, ColorRgba color, int depth = 0)
    {
        var node = Child(parent, name);
        node.LocalPosition = new Vector3(x, y, 0);
        var box = node.AddComponent<TextureWidget>();
        box.mainTexture = _white;
        box.SetDimensions(width, height);
        box.color = new ColorF(color.R / 255f, color.G / 255f, color.B / 255f, 1f);
        box.depth = depth;
        return box;
    }

    Texture Frame(string? name = null, int frames = 1)
    {
        string? path = name is null ? null : Path.Combine(_shots, name + ".png");
        for (int i = 0; i < frames; i++)
        {
            _window.BeginFrame();
            _host.Step(FrameSeconds);
            if (path is not null && i == frames - 1)
            {
                Assert.True(_window.CaptureScreenshot(path));
            }
            _window.EndFrame();
        }
        if (path is null)
        {
            return _white;
        }
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return new Texture(name!, image.Width, image.Height, image.Data);
    }

    static ColorRgba Pixel(Texture image, Node node, float x = 0, float y = 0)
    {
        var at = InputDriver.ScreenPointOf(node, new Vector3(x, y, 0));
        return image.GetPixel((int)at.X, (int)at.Y);
    }

    static bool Near(ColorRgba actual, ColorRgba expected, int slack = 12) =>
        Math.Abs(actual.R - expected.R) <= slack && Math.Abs(actual.G - expected.G) <= slack && Math.Abs(actual.B - expected.B) <= slack;

    [Fact]
    public void A_thousand_row_list_half_way_down_shows_only_the_rows_near_the_view()
    {
        var view = Child(_root, "List");
        var panel = view.AddComponent<Panel>();
        panel.clipping = ClipMode.RectClip;
        panel.baseClipRegion = new Vector4(0, 0, 700, 500);
        var scroll = view.AddComponent<UIScrollViewForLargeList>();
        scroll.movement = ScrollMovement.Vertical;
        var content = Child(view, "Content");
        content.LocalPosition = new Vector3(0, 200, 0);
        var grid = content.AddComponent<UIGridForLargeList>();
        grid.arrangement = GridArrangement.Vertical;
        grid.cellWidth = 700;
        grid.cellHeight = 100;
        for (int i = 0; i < 1000; i++)
        {
            var row = Box(content, "Row" + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture), 0, 0, 680, 90, i % 2 == 0 ? new ColorRgba(0xE0, 0x90, 0x30) : new ColorRgba(0x40, 0xA0, 0xD0));
            var label = Child(row.Node, "Label").AddComponent<Label>();
            label.text = "Row " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            label.fontSize = 40;
            label.SetDimensions(600, 60);
            label.color = new ColorF(0.05f, 0.05f, 0.1f, 1f);
            label.depth = 1;
        }
        Frame();

        scroll.MoveRelative(new Vector2(0, 50_000));
        var image = Frame("list-mid-scroll", 2);

        int active = 0;
        for (int i = 0; i < content.ChildCount; i++)
        {
            active += content.GetChild(i).ActiveSelf ? 1 : 0;
        }
        Assert.InRange(active, 6, 8);
        Assert.True(content.GetChild(500).ActiveSelf);
        Assert.False(content.GetChild(0).ActiveSelf);
        // Rows 501 and 502 (orange, blue) sit in the view; past the clip the backdrop shows.
        Assert.True(Near(Pixel(image, content.GetChild(500), 300, 0), new ColorRgba(0xE0, 0x90, 0x30)), $"row 501 shows {Pixel(image, content.GetChild(500), 300, 0)}");
        Assert.True(Near(Pixel(image, content.GetChild(501), 300, 0), new ColorRgba(0x40, 0xA0, 0xD0)));
        Assert.True(Near(Pixel(image, _root, 0, 300), Backdrop), $"above the view is {Pixel(image, _root, 0, 300)}");
    }

    [Fact]
    public void A_curved_carousel_grows_and_lifts_the_card_in_the_middle()
    {
        var view = Child(_root, "Carousel");
        var panel = view.AddComponent<Panel>();
        panel.clipping = ClipMode.RectClip;
        panel.baseClipRegion = new Vector4(0, 0, 1200, 500);
        var scroll = view.AddComponent<ScrollView>();
        scroll.movement = ScrollMovement.Horizontal;
        var content = Child(view, "Cards");
        content.LocalPosition = new Vector3(-500, 0, 0);
        var grid = content.AddComponent<Grid>();
        grid.cellWidth = 250;
        for (int i = 0; i < 15; i++)
        {
            Box(content, "Card" + i, 0, 0, 200, 260, i % 3 == 0 ? new ColorRgba(0xD0, 0x40, 0x40) : i % 3 == 1 ? new ColorRgba(0xE0, 0xC0, 0x30) : new ColorRgba(0x40, 0xB0, 0x70), i);
        }
        grid.Reposition();
        var curve = content.AddComponent<GridCurve>();
        curve.movement = GridCurveMovement.Horizontal;
        // Cards rise and grow towards the middle of the view, and tilt away from it at the sides.
        curve.posValue = 80;
        curve.posCurve = new AnimationCurve(new Keyframe(0, -1), new Keyframe(0.5f, 1), new Keyframe(1, -1));
        curve.scaleValue = 1;
        curve.scaleCurve = new AnimationCurve(new Keyframe(0, 0.6f), new Keyframe(0.5f, 1.2f), new Keyframe(1, 0.6f));
        curve.angleValue = 20;
        curve.angleCurve = AnimationCurve.Linear(0, 1, 1, -1);
        curve.Reposition();
        Frame();

        scroll.MoveRelative(new Vector2(-750, 0));
        var image = Frame("carousel", 2);

        // The card nearest the view's middle is the largest and highest.
        var middle = content.GetChild(5);
        var side = content.GetChild(2);
        Assert.True(middle.LocalScale.X > 1.1f && side.LocalScale.X < middle.LocalScale.X, $"scales {middle.LocalScale.X} and {side.LocalScale.X}");
        Assert.True(middle.LocalPosition.Y > side.LocalPosition.Y);
        Assert.True(Near(Pixel(image, middle, 0, 100), new ColorRgba(0x40, 0xB0, 0x70)), $"the middle card's top shows {Pixel(image, middle, 0, 100)}");
    }

    [Fact]
    public void The_guide_mask_darkens_the_screen_but_leaves_a_hole_over_the_button()
    {
        var panelNode = Child(_root, "Guide");
        panelNode.AddComponent<Panel>().depth = 10;
        var page = Child(_root, "Page");
        page.AddComponent<Panel>();
        Box(page, "Backdrop", 0, 0, 1920, 1080, new ColorRgba(0xB0, 0xB0, 0xB8));
        var button = Box(page, "Button", 300, -150, 360, 140, ButtonGreen, 1);
        var mask = Box(panelNode, "Mask", 0, 0, 1920, 1080, new ColorRgba(0, 0, 0));
        mask.shader = EffectShaders.GuideMask;
        var guide = panelNode.AddComponent<GuideMask>();
        Frame();

        guide.ShowMask(0.08f, button, (int)GuideMask.MaskType.UIWidget, 0.75f, 0);
        var image = Frame("guide-mask", 2);
        Assert.True(EffectShaders.GuideMask.isSupported, "the mask program builds");
        Assert.Same(mask.material, guide.currentMaterial);
        Assert.Equal(new Vector4(0.08f, 1, 0, 0), guide.currentMaterial!.GetVector(GuideMask.ClipAttenProperty));

        Assert.True(Near(Pixel(image, button.Node), ButtonGreen), $"the hole shows {Pixel(image, button.Node)}");
        Integration.Tests.Window.ReferencePicture.AssertMatches("periphery-guide-mask", Path.Combine(_shots, "guide-mask.png"));
        var outside = Pixel(image, page, -500, 200);
        Assert.True(outside.R < 0x40 && outside.R > 0x18, $"the mask shows {outside}");

        guide.ResetMask();
        var closed = Frame("guide-mask-reset", 1);
        Assert.True(Pixel(closed, button.Node).G < 0x50, $"after the reset the button shows {Pixel(closed, button.Node)}");
    }

    [Fact]
    public void A_dialog_stays_sharp_over_a_blurred_backdrop()
    {
        var lobby = Child(_root, "Lobby");
        lobby.AddComponent<Panel>();
        for (int i = 0; i < 12; i++)
        {
            Box(lobby, "Stripe" + i, -880 + i * 160, 0, 80, 1080, i % 2 == 0 ? new ColorRgba(0xF0, 0xF0, 0xF0) : new ColorRgba(0x10, 0x10, 0x10));
        }
        var camera = _root.FindChild("UICamera")!;
        var blur = camera.AddComponent<VessaBlurEffect1>();
        blur.blurShader = EffectShaders.Blur;

        var dialogCamera = Child(_root, "DialogCamera");
        dialogCamera.Layer = DialogLayer;
        var second = dialogCamera.AddComponent<Camera>();
        second.cullingMask = 1 << DialogLayer;
        second.depth = 1;
        second.clearFlags = CameraClearFlags.Depth;
        var dialogRoot = Child(_root, "Dialog");
        dialogRoot.Layer = DialogLayer;
        dialogRoot.AddComponent<Panel>();
        var dialog = Box(dialogRoot, "Window", 0, 0, 700, 420, new ColorRgba(0xF8, 0xE8, 0xC0));
        dialog.Node.Layer = DialogLayer;
        var sharp = Frame("blur-off", 2);

        VessaBlurEffect1.SwitchBlur = true;
        Assert.True(EffectShaders.Blur.isSupported, "the blur program builds");
        Assert.True(blur.Enabled, "the blur is on");
        Assert.True(camera.GetComponent<Camera>()!.hasImageEffects, "the camera has effects");
        var blurred = Frame("blur-dialog", 10);

        Assert.NotNull(VessaBlurEffect1.cacheBuffer);
        var kept = VessaBlurEffect1.cacheBuffer!;
        File.WriteAllBytes(Path.Combine(_shots, "blur-buffer.png"), PngEncoder.Encode(new Texture("kept", kept.width, kept.height, Graphics.Backend.ReadPixels(kept, 0, 0, kept.width, kept.height))));
        Assert.Equal((_window.Width / 4, _window.Height / 4), (VessaBlurEffect1.cacheBuffer!.width, VessaBlurEffect1.cacheBuffer.height));
        // Across a stripe's edge the sharp frame jumps from white to black; the blurred one ramps.
        var stripe = lobby.GetChild(0);
        int steps(Texture image)
        {
            int big = 0;
            var from = InputDriver.ScreenPointOf(stripe, new Vector3(-20, 300, 0));
            for (int x = (int)from.X; x < (int)from.X + 120; x++)
            {
                var a = image.GetPixel(x, (int)from.Y);
                var b = image.GetPixel(x + 1, (int)from.Y);
                big += Math.Abs(a.R - b.R) > 100 ? 1 : 0;
            }
            return big;
        }
        Assert.True(steps(sharp) >= 1, "the sharp frame has a hard edge");
        Assert.Equal(0, steps(blurred));
        Assert.True(Near(Pixel(blurred, dialog.Node), new ColorRgba(0xF8, 0xE8, 0xC0)), $"the dialog shows {Pixel(blurred, dialog.Node)}");
        var edge = InputDriver.ScreenPointOf(dialog.Node, new Vector3(349, 0, 0));
        var inside = blurred.GetPixel((int)edge.X - 2, (int)edge.Y);
        Assert.True(Near(inside, new ColorRgba(0xF8, 0xE8, 0xC0)), $"the dialog's edge is sharp: {inside}");
        Integration.Tests.Window.ReferencePicture.AssertMatches("periphery-blur-dialog", Path.Combine(_shots, "blur-dialog.png"));
    }
}
