using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Engine;
using Platform.Tweening;
using Platform.Widgets;

namespace Benchmarks.Tweening;

/// <summary>
/// One headless frame while many tweens run: endless yoyo moves, rotations and scales, paths,
/// sequences with callbacks, and ping-ponging widget tweeners. Nothing may be allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBenchmark
{
    EngineHost _host = null!;
    int _callbacks;

    [Params(5_000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Enabled = false;
        _host = EngineHost.Create(new ManualClock(), headless: true);
        var root = new Node("root");
        for (int i = 0; i < Count; i++)
        {
            var node = new Node("n" + i);
            node.SetParent(root, keepWorld: false);
            switch (i % 5)
            {
                case 0:
                    Tweens.LocalMove(node, new Vector3(i, 100, 0), 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
                    break;
                case 1:
                    Tweens.LocalRotate(node, new Vector3(0, 0, 360), 2f, RotateMode.FastBeyond360).SetLoops(-1);
                    break;
                case 2:
                    Tweens.LocalPath(node, [new Vector3(10, 0, 0), new Vector3(10, 10, 0), new Vector3(0, 10, 0)], 3f).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 3:
                    Tweens.Sequence()
                        .Append(Tweens.Scale(node, new Vector3(2, 2, 1), 0.5f))
                        .AppendCallback(OnCallback)
                        .Append(Tweens.Scale(node, Vector3.One, 0.5f))
                        .SetLoops(-1);
                    break;
                default:
                    var tweener = node.AddComponent<TweenPosition>();
                    tweener.to = new Vector3(50, 0, 0);
                    tweener.style = TweenStyle.PingPong;
                    break;
            }
        }
        _host.Step(1.0 / 30);
    }

    [Benchmark]
    public void Frame() => _host.Step(1.0 / 30);

    void OnCallback() => _callbacks++;
}
