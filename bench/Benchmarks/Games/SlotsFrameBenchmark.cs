using System.Numerics;
using BenchmarkDotNet.Attributes;
using Host.Games.Slots;
using Platform.Engine;

namespace Benchmarks.Games;

/// <summary>
/// A headless 5 × 3 slot machine: one frame of five reels in free spin at full speed (a shift on
/// nearly every reel every frame), and one whole machine stop from the first spin frame to the
/// machine's end. Cells come from the machine's warm pool, so neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class SlotsFrameBenchmark
{
    const double FrameSeconds = 1.0 / 30;
    const int Columns = 5;

    static readonly string[] Strip = ["A", "B", "C", "D", "E", "A", "C", "E", "B", "D"];

    readonly string[] _results = ["A", "B", "C"];
    readonly SlotsReel[] _reels = new SlotsReel[Columns];
    EngineHost _host = null!;
    SlotsController _controller = null!;
    Node _spinning = null!;
    SlotsController _spinningController = null!;
    bool _ended;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Enabled = false;
        EngineRandom.InitState(3);
        _host = EngineHost.CreateHeadless();
        _controller = Machine("Stopping", out var reels);
        Array.Copy(reels, _reels, Columns);
        _controller.spinEndCallBack += OnEnd;
        _spinningController = Machine("Spinning", out var spinning);
        _spinning = _spinningController.Node;
        for (int c = 0; c < Columns; c++)
        {
            _spinningController.StartReelSpin(spinning[c]);
        }
        // Up to full speed, and every pool path warmed by a few whole stops.
        for (int i = 0; i < 60; i++)
        {
            _host.Step(FrameSeconds);
        }
        for (int i = 0; i < 3; i++)
        {
            SpinAndStop();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _controller.spinEndCallBack -= OnEnd;
        _host.Shutdown();
    }

    /// <summary>One frame of both machines: the spinning one shifts, the other is at rest.</summary>
    [Benchmark]
    public void SpinningFrame() => _host.Step(FrameSeconds);

    /// <summary>Start all five, stop them on their results and run until the machine ends.</summary>
    [Benchmark]
    public void SpinAndStop()
    {
        _ended = false;
        for (int c = 0; c < Columns; c++)
        {
            _controller.StartReelSpin(_reels[c]);
        }
        for (int i = 0; i < 30; i++)
        {
            _host.Step(FrameSeconds);
        }
        for (int c = 0; c < Columns; c++)
        {
            _controller.StopReelSpin(_reels[c], _results);
        }
        for (int i = 0; i < 300 && !_ended; i++)
        {
            _host.Step(FrameSeconds);
        }
    }

    void OnEnd() => _ended = true;

    static SlotsController Machine(string name, out SlotsReel[] reels)
    {
        var templates = new Node(name + "Templates");
        templates.SetActive(false);
        var machine = new Node(name);
        machine.SetActive(false);
        var controller = machine.AddComponent<SlotsController>();
        controller.rowCount = 3;
        controller.colCount = Columns;
        controller.symbolSizePlusMargin = 100f;
        controller.dampingHeight = 20f;
        controller.instanceSymbolCount = 8;
        var catalogue = new SlotsController.SymbolNameObjDic[5];
        for (int i = 0; i < catalogue.Length; i++)
        {
            string symbol = ((char)('A' + i)).ToString();
            var node = new Node("Symbol" + symbol);
            node.SetParent(templates, keepWorld: false);
            node.AddComponent<SlotsCell>();
            catalogue[i] = new SlotsController.SymbolNameObjDic { symbolName = symbol, obj = node };
        }
        controller.usingSymbols = catalogue;
        reels = new SlotsReel[Columns];
        for (int c = 0; c < Columns; c++)
        {
            var node = new Node("Reel" + c);
            node.SetParent(machine, keepWorld: false);
            node.LocalPosition = new Vector3(c * 120f, 0f, 0f);
            var reel = node.AddComponent<SlotsReel>();
            reel.controller = controller;
            reel.symbolPos = [new(0, -100, 0), new(0, 0, 0), new(0, 100, 0), new(0, 200, 0)];
            reels[c] = reel;
        }
        machine.SetActive(true);
        for (int c = 0; c < Columns; c++)
        {
            reels[c].InitData((string[])Strip.Clone(), c);
        }
        return controller;
    }
}
