using System.Numerics;
using BenchmarkDotNet.Attributes;
using Host.Games.ColorGame;
using Platform.Engine;

namespace Benchmarks.Physics;

/// <summary>
/// The Color Game's background recording at its busiest: six hidden dice scenes (three of three
/// dice, three of six: 27 dice) thrown together, 40 units apart as the generator places them,
/// then the first 3 seconds of their rolls, while every die still tumbles. One operation is one
/// engine fixed step: the six scenes' records and one float physics step. Target: at most 2 ms.
/// </summary>
[MemoryDiagnoser]
public class DiceRecordingBenchmark
{
    const int Steps = 150;

    readonly List<ColorGameScene> _scenes = new();
    EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineHost.CreateHeadless();
        EngineRandom.InitState(35);
        for (int i = 0; i < 6; i++)
        {
            var scene = ColorGameSceneTemplate.Build(hidden: true, cubeNum: i % 2 == 0 ? 3 : 6);
            float slot = 40 * (i + 1) + 100;
            scene.Node.Position = new Vector3(slot, slot, 0);
            _scenes.Add(scene);
        }
    }

    [IterationSetup]
    public void Throw()
    {
        for (int i = 0; i < _scenes.Count; i++)
        {
            _scenes[i].StartGame();
        }
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void FixedStepWithSixScenes()
    {
        for (int i = 0; i < Steps; i++)
        {
            _host.Step(0.02);
        }
    }
}
