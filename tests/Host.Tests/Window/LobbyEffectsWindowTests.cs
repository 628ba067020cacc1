using System.Numerics;
using Host.App;
using Host.UI;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;
using Platform.Skeleton;
using Platform.Widgets;
using Tessera;

namespace Host.Tests.Window;

/// <summary>
/// The sample lobby's effects in a real window (under xvfb-run in ./test), frame by frame on a
/// clock the test moves: the sparkle's frame animation at two of its frames, and the mascot
/// skeleton between the card behind it and the rail in front of it, cut by its panel's top edge.
/// The frames are kept beside the tests as screenshots/lobby-effects-*.png.
/// </summary>
[Trait("Category", "Window")]
public sealed class LobbyEffectsWindowTests : IDisposable
{
    const double FrameSeconds = 1.0 / 30;

    static readonly ColorRgba Card = new(0x1E, 0x6E, 0x50);
    static readonly ColorRgba Body = new(0xC8, 0x28, 0x3C);
    static readonly ColorRgba Hat = new(0x18, 0x18, 0x1E);
    static readonly ColorRgba LobbyFill = new(0x28, 0x3C, 0x6E);

    readonly bool _logWas = EngineLog.Enabled;
    readonly string _previousData = Folders.PersistentData;
    readonly string _previousCache = Folders.Cache;
    readonly string _previousContent = Folders.Content;
    readonly string _root = Directory.CreateTempSubdirectory("lobby-effects-").FullName;
    readonly string _shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
    readonly RaylibWindow _window;
    readonly EngineHost _host;

    public LobbyEffectsWindowTests()
    {
        Folders.Configure(Path.Combine(_root, "data"), Path.Combine(_root, "cache"), Path.Combine(AppContext.BaseDirectory, "content"));
        Preferences.Close();
        ServiceJournal.PathOverride = Path.Combine(_root, "journal.jsonl");
        AppData.ResetForTests();
        Util.ResetForTests();
        IMO.OnRelease();
        Directory.CreateDirectory(_shots);
        _window = RaylibWindow.Open("tessera lobby effects", WindowDefaults.Width, WindowDefaults.Height, 60);
        _host = EngineHost.Create(new ManualClock(), headless: false);
        _host.Draw = new FrameStatusView(_window).Draw;
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.Game);
    }

    public void Dispose()
    {
        if (VidorIrazud.Instance is { IsAlive: true } root)
        {
            root.RemoveAllModules();
        }
        _host.Shutdown();
        // Where each bundle was found (this class's data folder among them) is kept for the rest of the run.
        Parcelio.Versions.Reset();
        _window.Dispose();
        IMO.OnRelease();
        EngineLog.Enabled = _logWas;
        Preferences.Close();
        AppData.ResetForTests();
        Util.ResetForTests();
        ServiceJournal.PathOverride = null;
        Folders.Configure(_previousData, _previousCache, _previousContent);
        Directory.Delete(_root, recursive: true);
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

    // Frames until the condition holds (at most the limit), then one more that is captured.
    void FrameUntil(Func<bool> condition, string screenshot, int limit = 300)
    {
        for (int i = 0; i < limit && !condition(); i++)
        {
            Frame();
        }
        Assert.True(condition(), "the lobby never got there");
        Frame(screenshot);
    }

    // The frames are kept beside the tests, outside the app's folders: read as plain files.
    static Texture Read(string path)
    {
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return new Texture(Path.GetFileName(path), image.Width, image.Height, image.Data);
    }

    static Node Find(string name) => Node.Find(name) ?? throw new InvalidOperationException($"No node {name} is on screen.");

    static ColorRgba Pixel(Texture image, Node node, float x, float y)
    {
        var at = InputDriver.ScreenPointOf(node, new Vector3(x, y, 0));
        return image.GetPixel((int)at.X, (int)at.Y);
    }

    // Within a few steps of each channel: filtering and blending shift colours slightly.
    static bool Near(ColorRgba actual, ColorRgba expected, int slack = 10) =>
        Math.Abs(actual.R - expected.R) <= slack && Math.Abs(actual.G - expected.G) <= slack && Math.Abs(actual.B - expected.B) <= slack;

    // Bright yellow-white pixels of the sparkle in the square it is drawn in.
    static int Sparkling(Texture image, Node sparkle)
    {
        var a = InputDriver.ScreenPointOf(sparkle, new Vector3(-60, 60, 0));
        var b = InputDriver.ScreenPointOf(sparkle, new Vector3(60, -60, 0));
        int count = 0;
        for (int y = (int)a.Y; y < (int)b.Y; y++)
        {
            for (int x = (int)a.X; x < (int)b.X; x++)
            {
                var p = image.GetPixel(x, y);
                count += p.R > 200 && p.G > 180 ? 1 : 0;
            }
        }
        return count;
    }

    [Fact]
    public void The_sparkle_steps_through_its_frames_and_the_mascot_is_drawn_between_the_card_and_the_rail_cut_by_its_panel()
    {
        var small = Path.Combine(_shots, "lobby-effects-sparkle-small.png");
        var large = Path.Combine(_shots, "lobby-effects-sparkle-large.png");

        // Step one: the lobby opens with its effects; the sparkle's first pass reaches its
        // second frame, then its fourth (its largest).
        FrameUntil(() => Node.Find("Sparkle")?.GetComponent<FrameAnimPlayer>() is { isInited: true, frameIndex: 1 }, small);
        var sparkle = Find("Sparkle");
        var player = sparkle.GetComponent<FrameAnimPlayer>()!;
        Assert.Equal("sparkle_1", player.sprite!.spriteName);
        FrameUntil(() => player.frameIndex == 3, large);
        Assert.Equal("sparkle_3", player.sprite.spriteName);
        var early = Read(small);
        var later = Read(large);
        int smallCount = Sparkling(early, sparkle);
        int largeCount = Sparkling(later, sparkle);
        Assert.True(largeCount > smallCount * 2 && smallCount > 20, $"the sparkle covers {smallCount} bright pixels, then {largeCount}");

        // Step two: once the mascot has appeared and bounces, it sits in front of the card and
        // behind the rail, and the panel's top edge cuts its hat.
        var mascot = Find("Mascot");
        var skeleton = mascot.GetComponent<SkeletonAnimation>()!;
        var shot = Path.Combine(_shots, "lobby-effects-mascot.png");
        // At the bottom of a bounce, so the places below are where the set-up pose puts them.
        FrameUntil(() => skeleton.AnimationName == "bounce" && skeleton.state!.GetCurrent(0)!.AnimationTime < 0.05f, shot);
        var image = Read(shot);
        var stage = mascot.Parent!;
        Assert.True(Near(Pixel(image, stage, 60, 60), Card), $"the card shows {Pixel(image, stage, 60, 60)}");
        Assert.True(Near(Pixel(image, mascot, -25, 95), Body), $"the mascot's body shows {Pixel(image, mascot, -25, 95)}");
        var underRail = Pixel(image, mascot, -25, 25);
        Assert.False(Near(underRail, Body, 40), $"the rail is not in front of the body: {underRail}");
        Assert.True(Near(Pixel(image, mascot, 0, 180), Hat), $"the hat's brim shows {Pixel(image, mascot, 0, 180)}");
        // Past the panel's top (120 above the stage, 190 above the mascot) the hat is cut: the lobby shows.
        Assert.True(Near(Pixel(image, mascot, 0, 200), LobbyFill, 16), $"above the panel's edge is {Pixel(image, mascot, 0, 200)}");

        // The skeleton's draw sits between the card's and the rail's: its queue is the widget's.
        var widget = mascot.GetComponent<SkeletonWidget>()!;
        var card = stage.FindChild("Card")!.GetComponent<Sprite>()!;
        var rail = stage.FindChild("Rail")!.GetComponent<Sprite>()!;
        Assert.True(card.drawCall!.renderQueue < widget.drawCall!.renderQueue && widget.drawCall.renderQueue < rail.drawCall!.renderQueue);
        Assert.All(skeleton.CustomMaterialOverride.Values, m => Assert.Equal(widget.drawCall.renderQueue, m.renderQueue));
    }
}
