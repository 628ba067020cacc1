using BenchmarkDotNet.Attributes;
using Host.App;
using Host.App.Script;
using Platform.Engine;

namespace Benchmarks.App;

/// <summary>
/// One headless frame of the run state with the sample content's Main.lua, against the sample's
/// own per-frame script call alone: the difference is what the host adds to a frame.
/// </summary>
[MemoryDiagnoser]
public class RunStateFrameBenchmark
{
    EngineHost _host = null!;
    string _dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        BenchApp.TrustDevelopmentKey();
        EngineLog.Enabled = false;
        _dir = Directory.CreateTempSubdirectory("bench-run-").FullName;
        Folders.Configure(Path.Combine(_dir, "data"), Path.Combine(_dir, "cache"), Path.Combine(AppContext.BaseDirectory, "content"));
        _host = EngineHost.Create(new ManualClock(), headless: true);
        VidorIrazud.ForceEngineLog = false;
        BenchApp.Start(_host, 1.0 / 30);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Shutdown();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void ScriptGameUpdateOnly() => LuaModule.Instance!.OnUpdate(1f / 30, 1f / 30);

    [Benchmark]
    public void RunStateFrame() => _host.Step(1.0 / 30);
}
