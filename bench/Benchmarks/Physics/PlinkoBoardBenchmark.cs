using BenchmarkDotNet.Attributes;
using Host.Games.BallDrop;
using Platform.Engine;
using Platform.Widgets;

namespace Benchmarks.Physics;

/// <summary>
/// The sample Plinko board under a sweep's load: a ball fired every 0.1 s for 6 s beforehand
/// (about fifty in flight, as in the tool's sweeps), then seven seconds of game time in frames of
/// 1/30 s (reported per second), firing on as a sweep does, with landings, recharges and recycles. An automatic pass
/// is about 750 s of game time, so a pass takes about 750 times this; the target is a pass under
/// a minute (80 ms per game second, 12.5 times faster than real time).
/// </summary>
[MemoryDiagnoser]
public class PlinkoBoardBenchmark
{
    const double Frame = 1.0 / 30.0;

    // Game seconds measured per invocation, so that an iteration lasts long enough to time.
    const int Seconds = 7;

    static readonly string BoardFile = Path.Combine(RepositoryRoot.Path, "content", "sample", "Assets", "Plinko", "Prefabs", "PlinkoBoard.prefab");

    EngineHost _host = null!;
    PlinkoBallManager _board = null!;
    int _shots;

    [IterationSetup]
    public void Setup()
    {
        EngineLog.Enabled = false;
        _host = EngineHost.CreateHeadless();
        DetfixPhysicsManager.Discard();
        var board = Node.Instantiate(ViewTemplates.Parse(File.ReadAllText(BoardFile), "PlinkoBoard"));
        board.SetActive(true);
        _host.Step(Frame);
        _board = board.GetComponent<PlinkoBallManager>()!;
        _shots = 0;
        for (int i = 0; i < 180; i++)
        {
            Fire(i);
            _host.Step(Frame);
        }
    }

    [Benchmark(OperationsPerInvoke = Seconds)]
    public void OneGameSecondUnderSweepLoad()
    {
        for (int i = 0; i < 30 * Seconds; i++)
        {
            Fire(i);
            _host.Step(Frame);
        }
    }

    // Every third frame, as the sweep's 0.1 s pace.
    void Fire(int frame)
    {
        if (frame % 3 == 0 && _board.ballGoPool.Count > 0)
        {
            _shots++;
            _board.ShotPlinkoBallWithParamAndRe(1 + _shots % 3, 5, 1 + _shots % 2, _shots % 400, string.Empty);
        }
    }
}
