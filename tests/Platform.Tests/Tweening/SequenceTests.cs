using System.Numerics;
using Platform.Engine;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public sealed class SequenceTests
{
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly Node _node = new("mover");
    readonly List<string> _log = new();

    [Fact]
    public void Appended_joined_and_inserted_parts_play_on_one_timeline_with_their_callbacks()
    {
        var sequence = Tweens.Sequence()
            .Append(Tweens.LocalMove(_node, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear))
            .Join(Tweens.Scale(_node, new Vector3(2, 2, 2), 1f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => _log.Add("after interval@" + Time.FrameCount))
            .Append(Tweens.LocalMove(_node, new Vector3(10, 10, 0), 1f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => _log.Add("quarter@" + Time.FrameCount));
        sequence.OnComplete(() => _log.Add("done@" + Time.FrameCount));

        Assert.Equal(2.5f, sequence.Duration, 4);
        Assert.Equal(1, Tweens.RunningCount);
        _host.Step(0.5);
        Assert.Equal(new Vector3(5, 0, 0), _node.LocalPosition);
        Assert.Equal(1.5f, _node.LocalScale.X, 4);
        _host.Step(1.0);
        Assert.Equal(new Vector3(10, 0, 0), _node.LocalPosition);
        _host.Step(0.5);
        Assert.Equal(new Vector3(10, 5, 0), _node.LocalPosition);
        _host.Step(0.5);
        Assert.Equal(new Vector3(10, 10, 0), _node.LocalPosition);

        Assert.Equal(["quarter@1", "after interval@2", "done@4"], _log);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_yoyo_sequence_runs_its_parts_back_and_calls_its_callbacks_again_on_the_way()
    {
        var sequence = Tweens.Sequence()
            .Append(Tweens.LocalMove(_node, new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear))
            .InsertCallback(0.5f, () => _log.Add("mid " + _node.LocalPosition.X))
            .SetLoops(2, LoopType.Yoyo);

        _host.Step(0.75);
        _host.Step(0.5);
        Assert.Equal(3f, _node.LocalPosition.X, 3);
        _host.Step(0.5);
        Assert.Equal(1f, _node.LocalPosition.X, 3);
        _host.Step(0.5);
        Assert.Equal(0f, _node.LocalPosition.X, 3);

        Assert.Equal(["mid 3", "mid 1"], _log);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_restarting_sequence_puts_its_parts_back_to_their_start_each_loop()
    {
        Tweens.Sequence()
            .Append(Tweens.LocalMove(_node, new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear))
            .Append(Tweens.LocalMove(_node, new Vector3(4, 4, 0), 1f).SetEase(Ease.Linear))
            .AppendCallback(() => _log.Add("end of loop"))
            .SetLoops(2);

        _host.Step(2.5);

        Assert.Equal(new Vector3(2, 0, 0), _node.LocalPosition);
        Assert.Equal(["end of loop"], _log);
    }

    [Fact]
    public void A_tween_held_by_a_sequence_cannot_join_another_and_killing_the_sequence_ends_its_parts()
    {
        var part = Tweens.LocalMove(_node, Vector3.One, 1f);
        var sequence = Tweens.Sequence().Append(part);
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(part));

        sequence.Kill();

        Assert.False(part.IsActive);
        Assert.Equal(0, Tweens.Kill(_node));
    }
}
