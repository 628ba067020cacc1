using BenchmarkDotNet.Attributes;
using Host.Games.BallDrop;
using Platform.Engine;
using Platform.Widgets;

namespace Benchmarks.Physics;

/// <summary>
/// The older sample board under its sweep's load: a ball every 0.2 s (the tool's pace) with the
/// pool of 40 about full, then seven seconds of game time in frames of 1/30 s (reported per
/// second), firing on, with landings, recharges and recycles. Both phases of a full sweep are
/// about 18,000 s of game time; the target is the whole sweep in under ten minutes (33 ms per
/// game second, 30 times faster than real time).
/// </summary>
[MemoryDiagnoser]
public class PinkoBoardBenchmark
{
    const double Frame = 1.0 / 30.0;

    const int Seconds = 7;

    static readonly string BoardFile = Path.Combine(RepositoryRoot.Path, "content", "sample", "Assets", "Pinko", "Prefabs", "PinkoBoard.prefab");

    EngineHost _host = null!;
    PinkoBallManager _board = null!;
    int _shots;

    [IterationSetup]
    public void Setup()
    {
        EngineLog.Enabled = false;
        _host = EngineHost.CreateHeadless();
        DetfixPhysicsManager.Discard();
        var board = Node.Instantiate(ViewTemplates.Parse(File.ReadAllText(BoardFile), "PinkoBoard"));
        board.SetActive(true);
        _host.Step(Frame);
        _board = board.GetComponent<PinkoBallManager>()!;
        _shots = 0;
        for (int i = 0; i < 240; i++)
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

    // Every sixth frame, as the sweep's 0.2 s pace.
    void Fire(int frame)
    {
        if (frame % 6 == 0 && _board.ballGoPool.Count > 0)
        {
            _shots++;
            _board.ShotPinkoBallWithParamAndRe(_shots % 5, 25 + 5 * (_shots % 8), 1 + _shots % 2, 4 * (_shots % 252), string.Empty);
        }
    }
}
