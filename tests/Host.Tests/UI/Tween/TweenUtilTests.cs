using System.Numerics;
using Host.UI;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tweening;
using Platform.Widgets;
using static Host.Tests.UI.Tween.TweenClipFixture;

namespace Host.Tests.UI.Tween;

/// <summary>The tween facade on a headless UI, its events recorded as the scripts would get them.</summary>
public sealed class TweenUtilTests : IDisposable
{
    readonly UIEventFixture _f = new();

    public TweenUtilTests()
    {
        // Other tests put their own relay in place; binding must add the real one here.
        UIEventHandle.RegisterPathTweenEvent<PathTweenEvent>();
    }

    public void Dispose() => _f.Dispose();

    Node Offset()
    {
        // A parent away from the origin, so world and local positions differ.
        var parent = _f.Child(_f.Root, "parent");
        parent.LocalPosition = new Vector3(100, 0, 0);
        return _f.Child(parent, "node");
    }

    [Fact]
    public void A_world_move_with_delay_after_a_local_one_waits_at_its_world_start_then_moves()
    {
        var node = Offset();
        TweenUtil.PositionLocal(node, 0, 0, 50, 0, 0.5f);
        _f.Host.Step(0.5);
        Assert.Equal(new Vector3(50, 0, 0), node.LocalPosition);

        TweenUtil.PositionWorldWD(node, 10, 20, 30, 40, 1f, 0.5f);
        Assert.Equal(new Vector3(10, 20, 0), node.Position);
        _f.Host.Step(0.25);
        Assert.Equal(new Vector3(10, 20, 0), node.Position);
        _f.Host.Step(0.25);
        _f.Host.Step(0.5);
        Near(new Vector3(20, 30, 0), node.Position);
        _f.Host.Step(0.5);

        Near(new Vector3(30, 40, 0), node.Position);
        Assert.True(node.GetComponent<TweenPosition>()!.worldSpace);
    }

    public static TheoryData<string, Action<Node>, Func<Node, Vector3>, Vector3> Wrappers => new()
    {
        { "Scale", n => TweenUtil.Scale(n, 1, 1, 2, 2, 0.5f), n => n.LocalScale, new Vector3(2, 2, 0) },
        { "ScaleTo", n => TweenUtil.ScaleToWD(n, 3, 4, 0.5f, 0.1f), n => n.LocalScale, new Vector3(3, 4, 0) },
        { "ScaleToZero", n => TweenUtil.ScaleToZero(n, 0.5f), n => n.LocalScale, Vector3.Zero },
        { "ScaleToOne", n => { n.LocalScale = new Vector3(5, 5, 5); TweenUtil.ScaleToOneWD(n, 0.5f, 0.2f); }, n => n.LocalScale, Vector3.One },
        { "RotationYToWD", n => TweenUtil.RotationYToWD(n, 90, 0.5f, 0f), n => n.LocalEulerAngles, new Vector3(90, 0, 0) },
        { "RotationXToWD", n => TweenUtil.RotationXToWD(n, 90, 0.5f, 0f), n => n.LocalEulerAngles, new Vector3(90, 0, 0) },
        { "RotationYWD", n => TweenUtil.RotationYWD(n, 10, 30, 0.5f, 0f), n => n.LocalEulerAngles, new Vector3(0, 30, 0) },
        { "RotationZToWD", n => TweenUtil.RotationZToWD(n, 45, 0.5f, 0f), n => n.LocalEulerAngles, new Vector3(0, 0, 45) },
        { "RotatioTo", n => TweenUtil.RotatioTo(n, 0, 0, 270, 0.5f), n => n.LocalEulerAngles, new Vector3(0, 0, 270) },
        { "PositionLocalTo", n => TweenUtil.PositionLocalTo(n, 5, 6, 0.5f), n => n.LocalPosition, new Vector3(5, 6, 0) },
        { "PositionWorldTo", n => TweenUtil.PositionWorldToWD(n, 5, 6, 0.5f, 0.1f), n => n.Position, new Vector3(5, 6, 0) },
    };

    [Theory]
    [MemberData(nameof(Wrappers))]
    public void Each_wrapper_ends_on_its_value(string name, Action<Node> start, Func<Node, Vector3> read, Vector3 expected)
    {
        var node = Offset();
        start(node);
        _f.Host.Step(0.5);
        _f.Host.Step(0.5);
        var actual = read(node);
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"{name} ended at {actual}, not {expected}");
    }

    [Fact]
    public void Moves_and_scales_toward_another_node_take_its_values_in_the_space_the_wrapper_names()
    {
        var node = Offset();
        var other = _f.Child(_f.Root, "other");
        other.LocalPosition = new Vector3(7, 8, 0);
        other.LocalScale = new Vector3(2, 3, 1);

        TweenUtil.PositionLocalToObject(node, other, 0f, 0f);
        Assert.Equal(new Vector3(7, 8, 0), node.LocalPosition);
        TweenUtil.PositionWorldToObject(node, other, 0f, 0f);
        Near(other.Position, node.Position, 1e-5f);
        TweenUtil.ScaleToObject(node, other, 0f, 0f);
        Assert.Equal(new Vector3(2, 3, 1), node.LocalScale);
    }

    [Fact]
    public void No_length_puts_the_end_value_at_once_and_leaves_the_tweener_off()
    {
        var node = Offset();
        var sprite = node.AddComponent<InvisibleWidget>();

        TweenUtil.BeginTweenAlpha(node, 1f, 0.2f, 0f, 0f);
        TweenUtil.BeginTweenColor(node, ColorF.White, new ColorF(1f, 0f, 0f, 0.2f), -1f, 0f);
        TweenUtil.BeginTweenFill(node, 0.1f, 0.9f, 0f, 0f);

        Assert.Equal((1f, 0f, 0f), (sprite.color.r, sprite.color.g, sprite.color.b));
        Assert.Equal(0.2f, sprite.color.a, 5);
        Assert.False(node.GetComponent<TweenAlpha>()!.Enabled);
        Assert.False(node.GetComponent<TweenColor>()!.Enabled);
        Assert.Equal(1f, node.GetComponent<TweenFill>()!.value);
    }

    [Fact]
    public void Starting_a_tween_drops_the_finished_binding_made_before_it_so_a_script_binds_after_starting()
    {
        var node = Offset();
        TweenUtil.ScaleToOne(node, 1f);
        int early = UIEventHandle.AddEvtArg(node, "early", "onFinished");

        // Step: starting again drops the binding's callback; the binding itself stays registered.
        TweenUtil.Scale(node, 1, 1, 2, 2, 0.5f);
        int late = UIEventHandle.AddEvtArg(node, "late", "onFinished");
        _f.Host.Step(0.25);
        _f.Host.Step(0.5);

        Assert.Equal([$"1|{late}|node"], _f.Calls);
        Assert.True(UIEventHandle.UIEventHandleMap.ContainsKey(early));
    }

    [Fact]
    public void Cleaning_a_node_stops_its_own_tweeners_and_leaves_its_children_s_running()
    {
        var node = Offset();
        var child = _f.Child(node, "child");
        TweenUtil.PositionLocal(node, 0, 0, 10, 0, 1f);
        TweenUtil.RotationZWD(node, 0, 90, 1f, 0f);
        TweenUtil.PositionLocal(child, 0, 0, 10, 0, 1f);
        _f.Host.Step(0.5);

        TweenUtil.CleanAllTween(node);
        _f.Host.Step(0.5);

        Assert.Equal(5f, node.LocalPosition.X, 3);
        Assert.Equal(45f, node.LocalEulerAngles.Z, 2);
        Assert.Equal(10f, child.LocalPosition.X, 3);
        Assert.All(node.GetComponents<Tweener>(), t => Assert.False(t.Enabled));
    }

    [Theory]
    [InlineData("", "linear")]
    [InlineData(null, "linear")]
    [InlineData("easeOutBack", "easeOutBack")]
    public void A_path_move_s_options_name_its_ease_time_delay_space_and_a_copy_of_the_points(string? ease, string expectedEase)
    {
        var node = Offset();
        TweenUtil.ClearPathTweenPoint();
        TweenUtil.AddPathTweenPoint(new Vector3(1, 0, 0));

        var options = TweenUtil.MoveOptions(node, 2f, 0.5f, true, ease, false, false, false);
        TweenUtil.AddPathTweenPoint(new Vector3(2, 0, 0));

        Assert.Equal(expectedEase, options["easeType"]);
        Assert.Equal(2f, options["time"]);
        Assert.Equal(0.5f, options["delay"]);
        Assert.Equal(true, options["islocal"]);
        Assert.Equal([new Vector3(1, 0, 0)], (Vector3[])options["path"]!);
        Assert.Equal(["delay", "easeType", "islocal", "path", "time"], options.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(2, TweenUtil.path.Count);
        TweenUtil.ClearPathTweenPoint();
    }

    [Fact]
    public void Each_path_flag_adds_its_message_sent_to_the_node_with_the_node()
    {
        var node = Offset();
        var options = TweenUtil.MoveOptions(node, 1f, 0f, false, "linear", true, false, true);

        Assert.Equal("OnStart", options["onstart"]);
        Assert.Same(node, options["onstarttarget"]);
        Assert.Same(node, options["onstartparams"]);
        Assert.Equal("OnComplete", options["oncomplete"]);
        Assert.Same(node, options["oncompleteparams"]);
        Assert.False(options.ContainsKey("onupdate"));
    }

    [Fact]
    public void Bound_path_tween_events_reach_the_scripts_through_the_relay_binding_adds()
    {
        var node = Offset();
        int start = UIEventHandle.AddEvtArg(node, "s", "PathTweenOnStart");
        int update = UIEventHandle.AddEvtArg(node, "u", "PathTweenOnUpdate");
        int complete = UIEventHandle.AddEvtArg(node, "c", "PathTweenOnComplete");
        Assert.NotNull(node.GetComponent<PathTweenEvent>());
        TweenUtil.ClearPathTweenPoint();
        TweenUtil.AddPathTweenPoint(new Vector3(0, 10, 0));

        TweenUtil.AddPathTweenMove(node, 0.5f, 0.25f, true, "", true, true, true);
        _f.Host.Step(0.25);
        _f.Host.Step(0.25);
        _f.Host.Step(0.25);

        Assert.Equal([$"1|{start}|node", $"1|{update}|node", $"1|{update}|node", $"1|{update}|node", $"1|{complete}|node"], _f.Calls);
        Assert.Equal(new Vector3(0, 10, 0), node.LocalPosition);
        TweenUtil.ClearPathTweenPoint();
    }

    [Fact]
    public void A_path_turn_adds_its_amount_and_stopping_ends_it_without_its_completion()
    {
        var node = Offset();
        int complete = UIEventHandle.AddEvtArg(node, "c", "PathTweenOnComplete");
        TweenUtil.AddPathTweenRotateAdd(node, 1f, 0f, true, new Vector3(0, 0, 90), "", false, false, true);
        _f.Host.Step(0.5);

        TweenUtil.PathTweenStop(node);
        _f.Host.Step(0.5);

        Assert.Equal(45f, node.LocalEulerAngles.Z, 2);
        Assert.Empty(_f.Calls);
        Assert.NotEqual(0, complete);
    }

    [Fact]
    public void A_message_without_a_bound_callback_is_dropped_and_a_missing_node_is_an_error()
    {
        var node = Offset();
        node.AddComponent<PathTweenEvent>();

        Assert.Equal(1, node.SendMessage("OnStart", node));
        Assert.Equal(0, node.SendMessage("OnSomethingElse", node));
        Assert.Throws<ArgumentNullException>(() => TweenUtil.ScaleToOne(null!, 1f));
        Assert.Throws<ArgumentNullException>(() => TweenUtil.AddPathTweenMove(null!, 1f, 0f, false, "", false, false, false));
    }
}
