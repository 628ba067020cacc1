/*
 * Loads the cockfight scene, its fighters, bars and a sound from the content folder beside the
 * test binaries, and checks that nothing logs an error. The constructor builds a headless host,
 * points the folders at temporary data and cache places, installs the facade-backed content and
 * steps the host until version set-up succeeds. Dispose puts back the process-wide state that this
 * touches, such as the time scale, the audio device and the versions.
 */
using Game.SaBong;
using Host.Content;
using Host.Games.Cockfight;
using Host.Tests.App;
using Host.UI;
using Parcelio;
using Platform.Audio;
using Platform.Engine;
using Platform.Tweening;

namespace Host.Tests.Games.Cockfight;

/// <summary>The fight from the app's own packaged content, through the content facade's loading calls: the road a device takes.</summary>
public sealed class PackagedFightTests : IDisposable
{
    readonly TempAppFolders _folders = new();
    readonly EngineHost _host;
    readonly LogCapture _log;

    public PackagedFightTests()
    {
        Versions.Reset();
        EngineLog.Enabled = true;
        _host = EngineHost.CreateHeadless(new ManualClock());
        _log = EngineLog.Capture();
        Folders.Configure(_folders.Data, _folders.Cache, Path.Combine(AppContext.BaseDirectory, "content"));
        IMO.OnRelease();
        AudioDevice.Open(headless: true);
        FightContent.Current = new VersionManagerFightContent();
        var start = Versions.InitializeAsync();
        // Each pass steps the host and then waits up to 5 ms for the operation. After 200 passes
        // the loop gives up, and the assert below fails on the status instead of the test hanging.
        for (int i = 0; i < 200 && !start.isDone; i++)
        {
            _host.Step(0.02);
            SpinWait.SpinUntil(() => start.isDone, 5);
        }
        Assert.Equal(OperationStatus.Success, start.status);
    }

    public void Dispose()
    {
        Tweens.KillAll();
        Time.TimeScale = 1;
        AudioDevice.Close();
        IMO.OnRelease();
        _log.Dispose();
        Versions.Reset();
        _folders.Dispose();
    }

    [Fact]
    public void The_packaged_scene_fighters_bars_and_sounds_load_by_their_asset_paths()
    {
        var scene = VersionManager.LoadAndInstance(FightFixture.ScenePath);
        var director = scene.GetComponent<SaBongControl>()!;
        director.ResetGame(1, 2, 11);
        director.InitCockData(0, 1000, 1, 2, 1);
        director.InitCockData(1, 1000, 1, 2, 1);
        var clip = FightContent.LoadAudioClip("Assets/SaBong/Art/Audio/arenapeoplecheerup.mp3");
        _host.Step(0.02);

        Assert.NotNull(director.UiView);
        Assert.Equal("SaBongFightView", director.UiView!.Name);
        Assert.Equal(new[] { "Cock_1", "Cock_2" }, director.cocks.Select(c => c!.Node.Name));
        Assert.All(director.cocks, c => Assert.Equal("HpBar", c!.Hpbar!.Node.Name));
        Assert.Equal(("wav", 2.2f), (clip!.Format, MathF.Round(clip.Length, 2)));
        // A second load by the same path must return the same clip object, not decode a new one.
        Assert.Same(clip, FightContent.LoadAudioClip("Assets/SaBong/Art/Audio/arenapeoplecheerup.mp3"));
        // The errors are gathered before the missing path is tried, because that load logs a line
        // of its own.
        var errors = _log.Entries.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Condition).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        // A path the content does not hold is no sound (the framework logs it).
        Assert.Null(FightContent.LoadAudioClip("Assets/SaBong/Art/Audio/none.mp3"));
    }
}
