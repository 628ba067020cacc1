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

    [Fact]
    public void The_fly_in_a_leap_and_a_strike_show_on_screen()
    {
        var scene = FightContent.LoadAndInstance(FightFixture.ScenePath, new Node("Fight"));
        var director = scene.GetComponent<SaBongControl>()!;
        director.OnBattbleEnd = () => { };
        director.ResetGame(1, 2, 20240601);
        director.InitCockData(0, 1000, 1, 3, 1);
        director.InitCockData(1, 1000, 1, 3, 1);
        director.InitAttackList([new(1, 0, 300), new(2, 1, 250), new(1, 2, 200), new(2, 0, 150), new(1, 3, 600)], 30);
        director.Show(true);

        // Half-way down from above the pit: the sand fills most of the view.
        director.PlayBattleEnterAnim();
        for (int i = 0; i < 45; i++)
        {
            Frame();
        }
        var flyIn = Shot("cockfight-flyin.png");
        Assert.True(director.CameraRoot!.LocalPosition.Y > 1f, director.CameraRoot.LocalPosition.ToString());
        Assert.True(Count(flyIn, IsSand) > flyIn.Width * flyIn.Height / 12, "little sand in the fly-in");

        director.StartBattle();
        var first = director.cocks[0]!;
        var second = director.cocks[1]!;
        for (int i = 0; i < 600 && first.StateMachine!.CurrentID != (uint)CockControl.CockState.FightJump; i++)
        {
            Frame();
        }
        for (int i = 0; i < 30 && (first.Node.LocalPosition.Y < 0.8f || second.Node.LocalPosition.Y < 0.8f); i++)
        {
            Frame();
        }
        // In the air: both bodies well above where they stood.
        Assert.True(first.Node.LocalPosition.Y > 0.5f && second.Node.LocalPosition.Y > 0.5f, $"{first.Node.LocalPosition} {second.Node.LocalPosition}");
        var leap = Shot("cockfight-leap.png");
        Assert.True(Near(leap, Body(director, 0), c => c.R > c.G + 40 && c.R > c.B + 40 && c.G < 120), $"no red-brown body in the air at {Body(director, 0)}");
        Assert.True(Near(leap, Body(director, 1), c => c.R > 140 && c.G > 120 && c.B > 100 && c.R - c.B < 60), $"no white body in the air at {Body(director, 1)}");

        int hp = second.HP;
        for (int i = 0; i < 120 && second.HP == hp; i++)
        {
            Frame();
        }
        Frame();
        Frame();
        var strike = Shot("cockfight-strike.png");
        Assert.True(second.HP < hp);
        // The hit's flash and feathers, unlit and near white, burst on the struck fighter.
        Assert.True(Count(strike, Body(director, 1), 80, c => c.R > 235 && c.G > 225 && c.B > 170) > 100, "no hit effect on the struck fighter");
    }

    Texture Shot(string name)
    {
        var shot = Path.Combine(_folders.Data, name);
        Frame(shot);
        File.Copy(shot, Path.Combine(_shots, name), overwrite: true);
        return Texture.LoadFile(shot)!;
    }

    // Pixels of that colour within a square of the given half side around the point.
    static int Count(Texture image, Vector2 at, int half, Func<ColorRgba, bool> colour)
    {
        int count = 0;
        for (int y = Math.Max(0, (int)at.Y - half); y < Math.Min(image.Height, (int)at.Y + half); y++)
        {
            for (int x = Math.Max(0, (int)at.X - half); x < Math.Min(image.Width, (int)at.X + half); x++)
            {
                if (colour(image.GetPixel(x, y)))
                {
                    count++;
                }
            }
        }
        return count;
    }

    static bool IsSand(ColorRgba c) => c.R > 120 && c.G > 85 && c.B < c.G && c.R > c.B + 40;

    static int Count(Texture image, Func<ColorRgba, bool> colour)
    {
        int count = 0;
        for (int y = 0; y < image.Height; y += 4)
        {
            for (int x = 0; x < image.Width; x += 4)
            {
                if (colour(image.GetPixel(x, y)))
                {
                    count += 16;
                }
            }
        }
        return count;
    }
}
