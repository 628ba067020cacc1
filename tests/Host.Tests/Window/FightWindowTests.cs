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
        var path = Path.Combine(_shots, "cockfight-arena.png");
        Frame(path);
        Assert.True(File.Exists(path));
    }
}
