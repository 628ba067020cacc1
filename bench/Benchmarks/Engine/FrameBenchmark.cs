using BenchmarkDotNet.Attributes;
using Platform.Engine;

namespace Benchmarks.Engine;

/// <summary>One headless frame of a scene with 10,000 active behaviours that each have a per-frame hook.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    EngineHost _host = null!;

    [Params(10_000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Enabled = false;
        _host = EngineHost.Create(new ManualClock(), headless: true);
        var root = new Node("root");
        for (int i = 0; i < Components; i++)
        {
            var node = new Node("n" + i);
            node.SetParent(root, keepWorld: false);
            node.AddComponent<Spinner>();
        }
        _host.Step(1.0 / 30);
    }

    [Benchmark]
    public void Frame() => _host.Step(1.0 / 30);

    sealed class Spinner : Behaviour
    {
        public float Angle;

        protected override void Update() => Angle += Time.DeltaTime;
    }
}
