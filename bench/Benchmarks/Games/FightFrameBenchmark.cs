using BenchmarkDotNet.Attributes;
using Benchmarks.App;
using Game.SaBong;
using Host.Content;
using Host.Games.Cockfight;
using Host.UI;
using Parcelio;
using Platform.Audio;
using Platform.Engine;

namespace Benchmarks.Games;

/// <summary>
/// The sample cockfight headless from the packaged content. <see cref="Frame"/>: one frame of a
/// fight without rounds left: the director's fixed steps with both fighters wandering and facing
/// each other, the camera following, the HP bars following their fighters through two cameras,
/// both fighters' animators posing their rigs and the lights swinging; nothing may be allocated
/// on a frame that starts no move (a new walk or pause makes its tweens). <see cref="WholeFight"/>:
/// a whole knock-out fight, set-up to end handler, on frames of 1/30 s as fast as they run.
/// </summary>
[MemoryDiagnoser]
public class FightFrameBenchmark
{
    // The knock-out of the tests: fighter 1 wins with its third strike.
    static readonly SaBongControl.AttackData[] KnockOut = [new(1, 0, 300), new(2, 1, 250), new(1, 2, 200), new(2, 0, 150), new(1, 3, 600)];

    EngineHost _host = null!;
    string _root = null!;
    SaBongControl _director = null!;
    int _ends;
    int _seed = 20240601;

    [GlobalSetup]
    public void Setup()
    {
        BenchApp.TrustDevelopmentKey();
        EngineLog.Enabled = false;
        _root = Directory.CreateTempSubdirectory("fight-bench-").FullName;
        Versions.Reset();
        _host = EngineHost.Create(new ManualClock(), headless: true);
        Folders.Configure(Path.Combine(_root, "data"), Path.Combine(_root, "cache"), Path.Combine(AppContext.BaseDirectory, "content"));
        AudioDevice.Open(headless: true);
        FightContent.Current = new VersionManagerFightContent();
        var start = Versions.InitializeAsync();
        for (int i = 0; i < 500 && !start.isDone; i++)
        {
            _host.Step(0.02);
            SpinWait.SpinUntil(() => start.isDone, 5);
        }
        var director = VersionManager.LoadAndInstance("Assets/SaBong/Art/Prefabs/SaBongScene.prefab").GetComponent<SaBongControl>()!;
        _director = director;
        director.OnBattbleEnd = () => _ends++;
        director.ResetGame(1, 2, 20240601);
        director.InitCockData(0, 1000, 1, 2, 1);
        director.InitCockData(1, 1000, 1, 2, 1);
        director.StartBattle();
        director.Show(true);
        // Past the set-up's trailing bar updates, and every path warmed up.
        for (int i = 0; i < 120; i++)
        {
            _host.Step(1.0 / 30);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AudioDevice.Close();
        IMO.OnRelease();
        Versions.Reset();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark]
    public void Frame() => _host.Step(1.0 / 30);

    /// <summary>One fight from its set-up to its end handler; a new seed each time, so every fight is another.</summary>
    [Benchmark]
    public int WholeFight()
    {
        var director = _director;
        director.ResetGame(1, 2, _seed++);
        director.InitCockData(0, 1000, 1, 2, 1);
        director.InitCockData(1, 1000, 1, 2, 1);
        director.BattleResult = 1;
        director.EndTime = 30;
        director.InitAttackList(KnockOut, 30);
        director.StartBattle();
        director.Show(true);
        int ends = _ends;
        int frames = 0;
        while (_ends == ends && frames < 5000)
        {
            _host.Step(1.0 / 30);
            frames++;
        }
        Time.TimeScale = 1;
        return frames;
    }
}
