using System.Numerics;
using Host.App;
using Host.Games.ColorGame;
using Host.Tests.App;
using Host.UI;
using Platform.Engine;
using Platform.Rendering;

namespace Host.Tests.Window;

/// <summary>
/// A room's dice scene in a real window (under xvfb-run in ./test): three dice thrown out of the
/// tray by the float physics until they rest flat on the felt. The frame is kept beside the tests
/// as screenshots/colorgame-dice.png.
/// </summary>
[Trait("Category", "Window")]
public sealed class DiceWindowTests : IDisposable
{
    readonly TempAppFolders _folders = new();
    readonly string _shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
    readonly XorShift128 _random = EngineRandom.State;
    readonly RaylibWindow _window;
    readonly EngineHost _host;

    public DiceWindowTests()
    {
        Folders.Configure(_folders.Data, _folders.Cache, Path.Combine(AppContext.BaseDirectory, "content"));
        IMO.OnRelease();
        Directory.CreateDirectory(_shots);
        _window = RaylibWindow.Open("tessera dice", WindowDefaults.Width, WindowDefaults.Height, 60);
        _host = EngineHost.Create(new ManualClock(), headless: false);
        _host.Draw = new FrameStatusView(_window).Draw;
    }

    public void Dispose()
    {
        EngineRandom.State = _random;
        _host.Shutdown();
        _window.Dispose();
        IMO.OnRelease();
        _folders.Dispose();
    }

    void Frame(string? screenshot = null)
    {
        _window.BeginFrame();
        _host.Step(1.0 / 30);
        if (screenshot is not null)
        {
            Assert.True(_window.CaptureScreenshot(screenshot));
        }
        _window.EndFrame();
    }

    [Fact]
    public void Three_thrown_dice_come_to_rest_flat_on_the_felt_in_view()
    {
        var scene = ColorGameSceneTemplate.Build();
        EngineRandom.InitState(4);
        Frame();
        scene.StartGame();
        for (int i = 0; i < 600 && scene.State == ColorGameScene.ColorGameState.Playing; i++)
        {
            Frame();
        }
        Assert.Equal(ColorGameScene.ColorGameState.End, scene.State);
        var shot = Path.Combine(_folders.Data, "colorgame-dice.png");
        Frame(shot);
        File.Copy(shot, Path.Combine(_shots, "colorgame-dice.png"), overwrite: true);
        var image = Texture.LoadFile(shot)!;

        // Each die shows a bright face where the scene's camera projects it, off the dark-green felt.
        var camera = scene.Node.FindChild("Camera")!.GetComponent<Camera>()!;
        foreach (var die in new[] { scene.ClassicCubeLeft, scene.ClassicCubeCenter, scene.ClassicCubeRight })
        {
            var p = camera.WorldToViewportPoint(die.cubeObj!.Position + new Vector3(0, 0.5f, 0));
            Assert.InRange(p.X, 0.05f, 0.95f);
            Assert.InRange(p.Y, 0.05f, 0.95f);
            var at = new Vector2(p.X * _window.Width, (1 - p.Y) * _window.Height);
            Assert.True(Bright(image, at), $"no die face at {at} for {die.cubeObj.Name}");
        }
    }

    // A face colour (any of the six is far brighter than the felt) within 6 pixels of the point.
    static bool Bright(Texture image, Vector2 at)
    {
        for (int y = (int)at.Y - 6; y <= (int)at.Y + 6; y++)
        {
            for (int x = (int)at.X - 6; x <= (int)at.X + 6; x++)
            {
                if (x < 0 || y < 0 || x >= image.Width || y >= image.Height)
                {
                    continue;
                }
                var c = image.GetPixel(x, y);
                if (Math.Max(c.R, Math.Max(c.G, c.B)) > 150)
                {
                    return true;
                }
            }
        }
        return false;
    }
}
