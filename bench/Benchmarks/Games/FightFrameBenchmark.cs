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
/// One headless frame of the sample cockfight from the packaged content: the director's fixed
/// steps with both fighters' states, the HP bars following their fighters through two cameras,
/// both fighters' animators posing their rigs and the lights swinging. Nothing may be allocated
/// per frame.
/// </summary>
[MemoryDiagnoser]
public class FightFrameBenchmark
{
    EngineHost _host = null!;
    string _root = null!;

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
}
