using BenchmarkDotNet.Attributes;
using Host.Games.BallDrop;
using PhysicsDrop;
using Platform.Engine;

namespace Benchmarks.Physics;

/// <summary>
/// The fixed-point physics on the drop tool's 200-pin board, through the ball-drop bridge (every
/// step moves the flying balls' nodes too). <see cref="FiftyBalls"/> reports one ball-step per
/// operation: 50 balls fired at once, then 500 steps. <see cref="OneBallTenSecondShot"/> is one
/// ball's 10 s shot at the faster board's pace (one step per 0.01 s of game time: 1,000 steps);
/// it must take under 20 ms to run 500 times faster than real time.
/// </summary>
[MemoryDiagnoser]
public class BallDropBenchmark
{
    const int Balls = 50;
    const int Steps = 500;
    const int ShotSteps = 1000;

    PinBoard _board = null!;

    [IterationSetup(Target = nameof(FiftyBalls))]
    public void SetupFifty()
    {
        _board = Fresh(Balls);
        for (int i = 0; i < Balls; i++)
        {
            _board.Fire(i % 5, 5 + i * 7 % 51);
        }
    }

    [Benchmark(OperationsPerInvoke = Balls * Steps)]
    public void FiftyBalls()
    {
        for (int i = 0; i < Steps; i++)
        {
            PinBoard.Step();
        }
    }

    [IterationSetup(Target = nameof(OneBallTenSecondShot))]
    public void SetupOne()
    {
        _board = Fresh(1);
        _board.Fire(2, 23);
    }

    [Benchmark]
    public void OneBallTenSecondShot()
    {
        for (int i = 0; i < ShotSteps; i++)
        {
            PinBoard.Step();
        }
    }

    static PinBoard Fresh(int balls)
    {
        EngineLog.Enabled = false;
        DetfixPhysicsManager.Discard();
        EngineHost.CreateHeadless();
        return new PinBoard(DropRun.Pins, balls);
    }
}
