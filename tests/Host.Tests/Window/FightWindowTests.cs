using System.Numerics;
using Game.SaBong;
using Host.App;
using Host.Games.Cockfight;
using Host.Tests.App;
using Host.Tests.Games.Cockfight;
using Host.UI;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tweening;

namespace Host.Tests.Window;

/// <summary>
/// The sample's cockfight in a real window (under xvfb-run in ./test): the arena, both fighters
/// standing in it and their HP bars above them. The frame is kept beside the tests as
/// screenshots/cockfight-arena.png.
/// </summary>
[Trait("Category", "Window")]
public sealed class FightWindowTests : IDisposable
{
    readonly TempAppFolders _folders = new();
    readonly IFightContent _previousContent = FightContent.Current;
    readonly string _shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
    readonly RaylibWindow _window;
    readonly EngineHost _host;

    public FightWindowTests()
    {
        Folders.Configure(_folders.Data, _folders.Cache, Path.Combine(AppContext.BaseDirectory, "content"));
        IMO.OnRelease();
        Directory.CreateDirectory(_shots);
        _window = RaylibWindow.Open("tessera cockfight", WindowDefaults.Width, WindowDefaults.Height, 60);
        _host = EngineHost.Create(new ManualClock(), headless: false);
        _host.Draw = new FrameStatusView(_window).Draw;
        AudioDevice.Open(headless: true);
        FightContent.Current = new SampleFightContent();
    }

    public void Dispose()
    {
        Tweens.KillAll();
        Time.TimeScale = 1;
        _host.Shutdown();
        _window.Dispose();
        AudioDevice.Close();
        FightContent.Current = _previousContent;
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
    public void Two_fighters_stand_in_the_arena_with_their_hp_bars_above_them()
    {
        var scene = FightContent.LoadAndInstance(FightFixture.ScenePath, new Node("Fight"));
        var director = scene.GetComponent<SaBongControl>()!;
        director.ResetGame(1, 2, 20240601);
        director.InitCockData(0, 1000, 1, 3, 1);
        director.InitCockData(1, 1000, 1, 3, 1);
        director.cocks[1]!.HP = 640;
        director.StartBattle();
        director.Show(true);
        for (int i = 0; i < 90; i++)
        {
            Frame();
        }
        // Written where the app may read it back, then kept beside the tests.
        var shot = Path.Combine(_folders.Data, "cockfight-arena.png");
        Frame(shot);
        File.Copy(shot, Path.Combine(_shots, "cockfight-arena.png"), overwrite: true);
        var image = Texture.LoadFile(shot)!;

        // The red-brown rooster stands left, the white one right, where the camera projects them.
        Assert.True(Near(image, Body(director, 0), c => c.R > c.G + 40 && c.R > c.B + 40 && c.G < 120), "no red-brown body at fighter 0");
        Assert.True(Near(image, Body(director, 1), c => c.R > 190 && c.G > 190 && c.B > 180), "no white body at fighter 1");
        Assert.True(Body(director, 0).X < _window.Width / 2f && Body(director, 1).X > _window.Width / 2f);
        // Each bar floats above its fighter, its green front as long as the fighter's hit points.
        int full = GreenAbove(image, Body(director, 0));
        int hurt = GreenAbove(image, Body(director, 1));
        Assert.True(full > 400, $"{full} green pixels above fighter 0");
        Assert.InRange(hurt / (float)full, 0.5f, 0.8f);
    }

    Vector2 Body(SaBongControl director, int slot)
    {
        var body = director.cocks[slot]!.model!.FindPath("Rig/Body")!;
        var p = director.mainCamera!.WorldToViewportPoint(body.Position);
        return new Vector2(p.X * _window.Width, (1 - p.Y) * _window.Height);
    }

    // Whether a pixel within 15 pixels of the point is of that colour.
    static bool Near(Texture image, Vector2 at, Func<ColorRgba, bool> colour)
    {
        for (int y = (int)at.Y - 15; y <= (int)at.Y + 15; y++)
        {
            for (int x = (int)at.X - 15; x <= (int)at.X + 15; x++)
            {
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height && colour(image.GetPixel(x, y)))
                {
                    return true;
                }
            }
        }
        return false;
    }

    // Bright green pixels in a band above the point, where the fighter's bar hangs.
    static int GreenAbove(Texture image, Vector2 at)
    {
        int count = 0;
        for (int y = Math.Max(0, (int)at.Y - 260); y < (int)at.Y - 20; y++)
        {
            for (int x = Math.Max(0, (int)at.X - 180); x < Math.Min(image.Width, (int)at.X + 180); x++)
            {
                var c = image.GetPixel(x, y);
                if (c.G > 170 && c.R < 160 && c.B < 130)
                {
                    count++;
                }
            }
        }
        return count;
    }
}
