using System.Numerics;
using Host.UI;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Host.Tests.UI.Periphery;

public sealed class SmallComponentTests : IDisposable
{
    readonly UIEventFixture _f = new();
    readonly int _width = Screen.Width;

    public void Dispose()
    {
        Screen.SetSize(_width, Screen.Height);
        _f.Dispose();
    }

    (TargetTrace Trace, Node Start, Node Target, List<int> Calls) Flight(Vector3 target)
    {
        var start = new Node("Start");
        var end = new Node("End") { LocalPosition = target };
        var flyer = new Node("Flyer");
        flyer.SetActive(false);
        var trace = flyer.AddComponent<TargetTrace>();
        var calls = new List<int>();
        trace.onFinish += calls.Add;
        // Fixed steps reach a component from the frame after its start hook.
        _f.Host.Step(0);
        return (trace, start, end, calls);
    }

    [Fact]
    public void A_flight_starts_slow_speeds_up_each_step_and_reports_near_once_then_the_end()
    {
        var (trace, start, end, calls) = Flight(new Vector3(2, -1, 0));
        trace.Trace(start, end, isAutoDestroy: true);
        Assert.Equal(1, trace.mDirect);
        Assert.Equal(0.5f, trace.mStartSpeed);
        _f.Host.Step(0);

        _f.Host.Step(Time.FixedDeltaTime);
        Assert.Equal(0.51f, trace.mStartSpeed, 5);
        Assert.Equal(0.51f * Time.FixedDeltaTime, trace.Node.Position.Length(), 4);

        for (int i = 0; i < 2000 && calls.Count < 2; i++)
        {
            _f.Host.Step(Time.FixedDeltaTime);
        }

        Assert.Equal([1, 0], calls);
        Assert.False(trace.IsAlive);
    }

    [Fact]
    public void The_arc_bulges_away_from_the_side_the_target_is_on()
    {
        var (trace, start, end, _) = Flight(new Vector3(0, 2, 0));
        trace.Trace(start, end, isAutoDestroy: false);
        Assert.Equal(-1, trace.mDirect);
    }

    [Fact]
    public void A_flyer_active_before_any_flight_ends_at_the_first_step_and_the_scripts_hear_it()
    {
        var node = _f.Child(_f.Root, "Flyer");
        node.AddComponent<TargetTrace>();
        int id = UIEventHandle.AddEvtArg(node, "flyer", "OnTraceAnimFinish");
        _f.Host.Step(0);

        _f.Host.Step(Time.FixedDeltaTime);

        Assert.Equal([$"1|{id}|0"], _f.Calls);
        Assert.False(node.ActiveSelf);
    }

    [Fact]
    public void The_steering_turn_is_held_to_a_whole_turn()
    {
        var turned = TargetTrace.SlerpClamped(Vector3.UnitX, Vector3.UnitY, 3.06f);
        Assert.Equal(Vector3.UnitY, new Vector3(MathF.Round(turned.X, 5), MathF.Round(turned.Y, 5), MathF.Round(turned.Z, 5)));
    }

    [Theory]
    [InlineData(0f, -10f, 0.5f, -90f, 20)]
    [InlineData(-5f, 0f, 1f, -180f, 5)]
    [InlineData(3f, 3f, 0.1f, 45f, 42)]
    public void A_line_turns_along_its_vector_and_stretches_to_its_length(float x, float y, float scale, float angle, int width)
    {
        var node = _f.Child(_f.Root, "Line");
        var item = node.AddComponent<LineItem>();
        item.line = node.AddComponent<TextureWidget>();

        item.DrawLine(Vector3.Zero, new Vector3(x, y, 0), ColorF.White, scale, 7);

        float z = node.LocalEulerAngles.Z;
        Assert.Equal(angle, MathF.Round(z > 180.001f ? z - 360f : z, 3) is var r && r == 180f ? -180f : r);
        Assert.Equal(width, item.line.width);
        Assert.Equal(7, item.line.depth);
        Assert.Equal(Vector3.Zero, node.LocalPosition);
    }

    [Fact]
    public void A_follower_takes_the_aim_position_or_the_offset_place_in_the_aim_parent()
    {
        var parent = new Node("Parent") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 2) };
        var aim = new Node("Aim");
        aim.SetParent(parent, keepWorld: false);
        aim.LocalPosition = new Vector3(1, 1, 0);
        var follower = new Node("Follower").AddComponent<TestFollow>();
        follower.aim = aim;
        Assert.Equal(new Vector3(12, 2, 0), follower.Node.Position);

        follower.offset = new Vector3(0, 3, 0);
        _f.Host.Step(0.01);

        Assert.Equal(new Vector3(12, 8, 0), follower.Node.Position);
    }

    [Fact]
    public void An_effect_scales_with_the_screen_width()
    {
        Screen.SetSize(1080, Screen.Height);
        var scale = _f.Child(_f.Root, "Effect").AddComponent<UIEffectScale>();
        _f.Host.Step(0.01);
        Assert.Equal(new Vector3(0.5625f), scale.Node.LocalScale);
    }

    [Fact]
    public void Each_layer_map_is_built_on_its_first_use_and_later_records_do_not_reach_it()
    {
        var recorder = _f.Child(_f.Root, "Psd").AddComponent<Solvane.PSD2UI.PsdDataRecorder>();
        var first = _f.Child(_f.Root, "Layer1");
        var later = _f.Child(_f.Root, "Layer2");
        recorder.RecordHashId(11, first);

        Assert.Equal(11, recorder.GetHashID(first));
        recorder.RecordHashId(22, later);

        // The node-to-id map was built before the second record; the id-to-node map is built now, with it.
        Assert.Equal(-1, recorder.GetHashID(later));
        Assert.Same(later, recorder.GetNode(22));
    }

    [Fact]
    public void The_bomb_effect_stays_hidden_until_triggered_then_replays_its_tweeners_from_the_start()
    {
        var node = _f.Child(_f.Root, "Bomb");
        var piece = _f.Child(node, "Piece");
        piece.AddComponent<EmptyWidget>();
        var scale = piece.AddComponent<TweenScale>();
        scale.from = Vector3.One;
        scale.to = new Vector3(2, 2, 2);
        scale.duration = 0.5f;
        var alpha = piece.AddComponent<TweenAlpha>();
        alpha.from = 0;
        alpha.to = 1;
        node.SetActive(false);
        var bomb = node.AddComponent<ZhaDanCtr>();
        bomb.tweenAnim.Add(scale);
        node.SetActive(true);
        Assert.False(piece.ActiveSelf);
        Assert.Equal(2, bomb.allTweens.Count);

        bomb.TriggerCallBack();
        _f.Host.Step(0.25);

        Assert.True(piece.ActiveSelf);
        Assert.Equal(1.5f, piece.LocalScale.X, 2);
    }
}
