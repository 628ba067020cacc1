using System.Numerics;
using Platform.Engine;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public sealed class PathTweensTests
{
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly Node _node = new("mover");

    sealed class Listener : Behaviour, IMessageReceiver
    {
        public List<string> Heard { get; } = new();

        public bool ReceiveMessage(string message, object? argument)
        {
            Heard.Add(message + ":" + (argument as Node)?.Name);
            return true;
        }
    }

    [Fact]
    public void A_move_follows_its_points_and_sends_its_messages_to_the_named_node()
    {
        var watcher = new Node("watcher");
        var listener = watcher.AddComponent<Listener>();
        PathTweens.MoveTo(_node, new Dictionary<string, object?>
        {
            ["path"] = new[] { new Vector3(0, 10, 0), new Vector3(10, 10, 0) },
            ["time"] = 2.0,
            ["delay"] = 0.5f,
            ["easeType"] = "linear",
            ["islocal"] = true,
            ["onstart"] = "OnStart",
            ["onstarttarget"] = watcher,
            ["onstartparams"] = _node,
            ["oncomplete"] = "OnComplete",
            ["oncompletetarget"] = watcher,
            ["oncompleteparams"] = _node,
        });

        _host.Step(0.25);
        Assert.Empty(listener.Heard);
        _host.Step(1.25);
        Assert.Equal(new Vector3(0, 10, 0), _node.LocalPosition);
        _host.Step(1.0);

        Assert.Equal(new Vector3(10, 10, 0), _node.LocalPosition);
        Assert.Equal(["OnStart:mover", "OnComplete:mover"], listener.Heard);
    }

    [Fact]
    public void Stop_ends_the_library_s_motions_and_killing_the_node_s_value_tweens_does_not()
    {
        PathTweens.MoveTo(_node, new Dictionary<string, object?> { ["path"] = new List<Vector3> { new(10, 0, 0) }, ["time"] = 1f });
        var turn = PathTweens.RotateAdd(_node, new Dictionary<string, object?> { ["amount"] = new Vector3(0, 0, 90), ["time"] = 1f });
        _host.Step(0.5);

        Assert.Equal(0, Tweens.Kill(_node));
        Assert.Equal(2, PathTweens.CountOn(_node));
        Assert.Equal(2, PathTweens.Stop(_node));
        _host.Step(0.5);

        Assert.Equal(5f, _node.LocalPosition.X, 3);
        Assert.Equal(45f, _node.LocalEulerAngles.Z, 2);
        Assert.False(turn.IsActive);
    }

    [Theory]
    [InlineData("easeInOutQuad", Ease.InOutQuad)]
    [InlineData("EASEOUTBOUNCE", Ease.OutBounce)]
    [InlineData("linear", Ease.Linear)]
    [InlineData("", Ease.Linear)]
    [InlineData(null, Ease.Linear)]
    public void Ease_names_map_onto_eases(string? name, Ease expected)
    {
        Assert.Equal(expected, PathTweens.EaseOf(name));
    }

    [Fact]
    public void An_unknown_ease_eases_linearly_with_a_warning_and_no_points_hold_the_node_still()
    {
        EngineLog.Enabled = true;
        using var log = EngineLog.Capture();
        var tween = PathTweens.MoveTo(_node, new Dictionary<string, object?> { ["easeType"] = "spring", ["time"] = 1f });

        _host.Step(1.0);

        Assert.Equal(Ease.Linear, tween.Ease);
        Assert.True(log.Contains(LogType.Warning, "'spring'"));
        Assert.Equal(Vector3.Zero, _node.Position);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void An_option_of_the_wrong_kind_is_refused()
    {
        Assert.Throws<ArgumentException>(() => PathTweens.MoveTo(_node, new Dictionary<string, object?> { ["time"] = "soon" }));
        Assert.Throws<ArgumentException>(() => PathTweens.MoveTo(_node, new Dictionary<string, object?> { ["path"] = new object[] { 1, 2 } }));
    }
}
