using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Platform.Rendering;
using Platform.Widgets;
using Raylib_cs;

namespace Benchmarks.Widgets;

/// <summary>
/// The view of 1,000 widgets (<see cref="ThousandWidgetView"/>) drawn into a real 1280 × 720 window,
/// one call per quad against one batch per draw call, side by side so the ratio comes from one run.
/// "Submission" times handing the built draw list to GL alone; "Frame" a whole still frame: begin,
/// clear, build the list, submit it, present. Targets: batched submission ≤ 2 ms and at least
/// 5 × ahead of one call per quad. Needs a display: run under xvfb-run (bench/README.md).
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 20, iterationCount: 100, invocationCount: 1)]
public class WindowDrawBenchmark
{
    static readonly ColorRgba Background = new(18, 24, 38);

    readonly DrawList _list = new();
    readonly List<Widget> _widgets = new();
    RaylibWindow? _window;
    RaylibDrawBackend? _perQuad;
    RaylibDrawBackend? _batched;

    [GlobalSetup]
    public void Setup()
    {
        ThousandWidgetView.Build(_widgets);
        _window = RaylibWindow.Open("tessera bench", Screen.Width, Screen.Height, 30);
        // Frames as fast as they go: the frame rows time the work, not the wait for the next frame.
        Raylib.SetTargetFPS(0);
        _perQuad = new RaylibDrawBackend(DrawSubmission.PerQuad);
        _batched = new RaylibDrawBackend(DrawSubmission.Batched);
        SceneDrawer.Build(_list, Screen.Width, Screen.Height);
        // One frame each, so the textures are on the GPU and the batch's buffers are filled.
        Frame(_perQuad);
        Frame(_batched);
        if (_batched.Submission != DrawSubmission.Batched)
        {
            throw new InvalidOperationException("The batch shader could not be built on this display.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _perQuad?.Dispose();
        _batched?.Dispose();
        _window?.Dispose();
    }

    [IterationSetup(Targets = [nameof(PerQuadSubmission), nameof(BatchedSubmission)])]
    public void BeginFrame()
    {
        _window!.BeginFrame();
        _window.Clear(Background);
    }

    [IterationCleanup(Targets = [nameof(PerQuadSubmission), nameof(BatchedSubmission)])]
    public void EndFrame() => _window!.EndFrame();

    [BenchmarkCategory("Submission")]
    [Benchmark(Baseline = true)]
    public void PerQuadSubmission() => _perQuad!.Execute(_list);

    [BenchmarkCategory("Submission")]
    [Benchmark]
    public void BatchedSubmission() => _batched!.Execute(_list);

    [BenchmarkCategory("Frame")]
    [Benchmark(Baseline = true)]
    public void PerQuadFrame() => Frame(_perQuad!);

    [BenchmarkCategory("Frame")]
    [Benchmark]
    public void BatchedFrame() => Frame(_batched!);

    void Frame(RaylibDrawBackend backend)
    {
        _window!.BeginFrame();
        _window.Clear(Background);
        SceneDrawer.Build(_list, Screen.Width, Screen.Height);
        backend.Execute(_list);
        _window.EndFrame();
    }
}
