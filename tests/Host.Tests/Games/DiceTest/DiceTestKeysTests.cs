using Host.Games.DiceTest;
using Host.Tests.UI;
using Host.UI;
using Platform.Engine;
using Platform.Tweening;

namespace Host.Tests.Games.DiceTest;

/// <summary>The dice bench's keys over the packaged sample content: the first opens its view, each runs its operation.</summary>
public sealed class DiceTestKeysTests : IDisposable
{
    readonly bool _logWas = EngineLog.Enabled;
    readonly UIFixture _f = new();
    readonly SimulatedInput _input = new();
    readonly DiceTestKeys _keys = new();

    public DiceTestKeysTests()
    {
        Input.Source = _input;
    }

    public void Dispose()
    {
        Input.Source = null;
        _f.Dispose();
        EngineLog.Enabled = _logWas;
    }

    // Down one frame, up the next, then the keys are read as the per-frame phase reads them.
    void Release(KeyCode key)
    {
        _input.Press(key);
        _f.Host.Step(0.02);
        _input.Release(key);
        _f.Host.Step(0.02);
        _keys.Poll();
    }

    [Fact]
    public void The_keys_open_the_bench_and_add_renumber_log_and_throw()
    {
        Assert.Null(_keys.Bench);

        Release(DiceTestKeys.CreateKey);
        var bench = _keys.Bench;
        Assert.NotNull(bench);
        Assert.Same(IMO.UIRoot, bench.Node.Parent);
        Assert.Equal(Ease.OutQuad, bench.easeType);
        // Opening takes the laid-out way points; the new ones join at the next renumbering.
        Assert.Equal((4, 3), (bench.waypointsL.Count, bench.waypointsR.Count));
        Assert.Equal((5, 4), (bench.rootL!.ChildCount, bench.rootR!.ChildCount));

        Release(DiceTestKeys.RenumberKey);
        Assert.Equal("WayPoint4", bench.waypointsL[4].Name);

        _f.Log.Clear();
        Release(DiceTestKeys.LogKey);
        Assert.True(_f.Log.Contains(LogType.Log, "LLLLLLLLLLL :\nVector3.New(-300, 20, 0),"));

        var start = bench.controLGo!.LocalPosition;
        Release(DiceTestKeys.ThrowKey);
        _f.Host.Step(0.05, 35);
        Assert.NotEqual(start, bench.controLGo.LocalPosition);
        Assert.StartsWith("turn", bench.controRGo!.GetComponent<Platform.Skeleton.SkeletonAnimation>()!.AnimationName);
        Assert.Same(bench, _keys.Bench);

        EngineObject.DestroyImmediate(bench.Node);
        Assert.Null(_keys.Bench);
    }
}
