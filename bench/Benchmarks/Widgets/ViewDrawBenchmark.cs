using BenchmarkDotNet.Attributes;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Benchmarks.Widgets;

/// <summary>
/// Building the draw list (headless, no GPU) of a view of 1,000 widgets in 10 panels: 70 atlas
/// sprites and 30 labels a panel. Targets: a still frame ≤ 0.5 ms, every colour changed ≤ 3 ms.
/// </summary>
[MemoryDiagnoser]
public class ViewDrawBenchmark
{
    readonly DrawList _list = new();
    readonly List<Widget> _widgets = new();
    int _tick;

    [GlobalSetup]
    public void Setup()
    {
        ThousandWidgetView.Build(_widgets);
        SceneDrawer.Build(_list, Screen.Width, Screen.Height);
    }

    [Benchmark(Baseline = true)]
    public int StillFrame()
    {
        SceneDrawer.Build(_list, Screen.Width, Screen.Height);
        return _list.VertexCount;
    }

    [Benchmark]
    public int EveryColourChanged()
    {
        float v = (_tick++ & 1) == 0 ? 0.5f : 1f;
        var colour = new ColorF(v, 1f, 1f, 1f);
        for (int i = 0; i < _widgets.Count; i++)
        {
            _widgets[i].color = colour;
        }
        SceneDrawer.Build(_list, Screen.Width, Screen.Height);
        return _list.VertexCount;
    }
}
