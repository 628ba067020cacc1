using BenchmarkDotNet.Attributes;
using Host.Games.CrashLine;
using Platform.Engine;
using Platform.Rendering;

namespace Benchmarks.Games;

/// <summary>
/// The crash chart as a round feeds it: a point every frame of a 20-second round at 30 frames a
/// second (600 points, each handed to the line at once), and the line's quads built for one
/// frame's draw list. Once the list has grown to a round's length nothing may be allocated.
/// </summary>
[MemoryDiagnoser]
public class CrashLineBenchmark
{
    const int Points = 600;

    readonly DrawList _list = new();
    EngineHost _host = null!;
    CrashLiner _chart = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Enabled = false;
        _host = EngineHost.CreateHeadless();
        Screen.SetSize(1280, 720);
        new Node("Camera").AddComponent<Camera>().orthographicSize = 360;
        var node = new Node("Chart");
        node.AddComponent<LineRenderer>();
        _chart = node.AddComponent<CrashLiner>();
        _host.Step(1.0 / 30);
        FeedRound();
        SceneDrawer.Build(_list, 1280, 720);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Shutdown();

    /// <summary>A whole round fed point by point, from an empty chart.</summary>
    [Benchmark]
    public int FeedRound()
    {
        _chart.ClearLinerData();
        for (int i = 0; i < Points; i++)
        {
            float t = i / 30f;
            _chart.AddListPoint(t * 30f, (MathF.Exp(0.2f * t) - 1) * 30f);
        }
        return _chart.resultList.Count;
    }

    /// <summary>One frame's draw list with the chart's 599 quads.</summary>
    [Benchmark]
    public int DrawRound()
    {
        SceneDrawer.Build(_list, 1280, 720);
        return _list.VertexCount;
    }
}
