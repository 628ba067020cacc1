using System.Numerics;
using Platform.Engine;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

/// <summary>Value tweens on a headless engine, stepped by exact seconds.</summary>
public sealed class TweenTests
{
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly Node _node = new("mover");

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_delayed_move_reads_its_start_when_the_delay_ends_and_moves_on_frame_time()
    {
        var tween = Tweens.LocalMove(_node, new Vector3(10, 0, 0), 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        _host.Step(0.25);
        _node.LocalPosition = new Vector3(2, 0, 0);

        _host.Step(0.25);
        Assert.Equal(new Vector3(2, 0, 0), _node.LocalPosition);
        _host.Step(0.5);
        Near(new Vector3(6, 0, 0), _node.LocalPosition);
        Assert.Equal(new Vector3(2, 0, 0), tween.StartValue);
        _host.Step(0.75);
        Assert.Equal(new Vector3(10, 0, 0), _node.LocalPosition);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.RunningCount);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1.5, 5f)]
    [InlineData(LoopType.Yoyo, 1.5, 5f)]
    [InlineData(LoopType.Yoyo, 1.25, 7.5f)]
    [InlineData(LoopType.Restart, 1.25, 2.5f)]
    [InlineData(LoopType.Incremental, 1.25, 12.5f)]
    [InlineData(LoopType.Yoyo, 3.0, 10f)]
    [InlineData(LoopType.Yoyo, 2.0, 0f)]
    [InlineData(LoopType.Incremental, 3.0, 30f)]
    public void Loops_restart_run_back_or_add_up(LoopType loopType, double seconds, float expectedX)
    {
        int steps = 0;
        var tween = Tweens.LocalMove(_node, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(3, loopType).OnStepComplete(() => steps++);

        _host.Step(seconds);

        Assert.Equal(expectedX, _node.LocalPosition.X, 3);
        Assert.Equal(tween.CompletedLoops, steps);
    }

    [Fact]
    public void An_endless_yoyo_rotation_swings_until_killed()
    {
        var tween = Tweens.LocalRotate(_node, new Vector3(0, 0, 40), 2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        _host.Step(1.0);
        Assert.Equal(20f, _node.LocalEulerAngles.Z, 2);
        _host.Step(2.0);
        Assert.Equal(20f, _node.LocalEulerAngles.Z, 2);
        _host.Step(30.0);
        Assert.True(tween.IsActive);
        Assert.Equal(1, Tweens.Kill(_node));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Killing_by_target_stops_where_it_is_unless_asked_to_complete()
    {
        bool completed = false;
        var other = new Node("other");
        Tweens.LocalMove(_node, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        var untouched = Tweens.LocalMove(other, new Vector3(4, 0, 0), 2f);
        _host.Step(0.5);

        Assert.Equal(1, Tweens.Kill(_node));
        _host.Step(0.5);

        Assert.Equal(5f, _node.LocalPosition.X, 3);
        Assert.False(completed);
        Assert.True(untouched.IsActive);

        Tweens.Scale(_node, new Vector3(3, 3, 3), 1f).OnComplete(() => completed = true);
        Assert.Equal(1, Tweens.Kill(_node, complete: true));
        Assert.Equal(new Vector3(3, 3, 3), _node.LocalScale);
        Assert.True(completed);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_without_a_fault()
    {
        bool killed = false;
        var tween = Tweens.Move(_node, new Vector3(1, 1, 1), 1f).OnKill(() => killed = true);
        _host.Step(0.1);
        EngineObject.DestroyImmediate(_node);

        _host.Step(0.1);

        Assert.False(tween.IsActive);
        Assert.True(killed);
    }

    [Fact]
    public void Independent_tweens_run_on_unscaled_time_while_the_game_is_stopped()
    {
        var other = new Node("other");
        Time.TimeScale = 0f;
        Tweens.LocalMove(_node, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetUpdate(true);
        Tweens.LocalMove(other, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);

        _host.Step(0.5);

        Assert.Equal(5f, _node.LocalPosition.X, 3);
        Assert.Equal(0f, other.LocalPosition.X);
    }

    [Fact]
    public void A_path_moves_at_constant_speed_through_its_points_from_where_the_node_starts()
    {
        _node.LocalPosition = new Vector3(0, 0, 0);
        var tween = Tweens.LocalPath(_node, [new Vector3(10, 0, 0), new Vector3(10, 10, 0), new Vector3(10, 10, 20)], 4f).SetEase(Ease.Linear);

        _host.Step(1.0);
        Near(new Vector3(10, 0, 0), _node.LocalPosition);
        _host.Step(0.5);
        Near(new Vector3(10, 5, 0), _node.LocalPosition);
        Near(new Vector3(10, 10, 10), tween.PositionAt(0.75f));
        Assert.Equal(40f, tween.PathLength, 3);
        _host.Step(2.5);
        Assert.Equal(new Vector3(10, 10, 20), _node.LocalPosition);
    }

    [Fact]
    public void A_curved_path_passes_through_its_waypoints()
    {
        var tween = Tweens.Path(_node, [new Vector3(10, 10, 0), new Vector3(20, 0, 0)], 1f, PathType.CatmullRom, 20).SetEase(Ease.Linear);
        _host.Step(0.01);

        Assert.True(tween.PathLength > 28.28f, "a curve through the points is longer than the straight legs");
        float best = float.MaxValue;
        for (int i = 0; i <= 100; i++)
        {
            best = MathF.Min(best, Vector3.Distance(tween.PositionAt(i / 100f), new Vector3(10, 10, 0)));
        }
        Assert.True(best < 0.3f, $"the curve passes {best} from its middle waypoint");
    }

    [Theory]
    [InlineData(RotateMode.Fast, 0f, 270f, 0.5f, 315f)]
    [InlineData(RotateMode.FastBeyond360, 0f, 720f, 0.25f, 180f)]
    [InlineData(RotateMode.FastBeyond360, 0f, 270f, 0.5f, 135f)]
    [InlineData(RotateMode.LocalAxisAdd, 30f, 90f, 1f, 120f)]
    [InlineData(RotateMode.WorldAxisAdd, 30f, 90f, 0.5f, 75f)]
    public void Rotation_modes_choose_the_way_round(RotateMode mode, float startZ, float endZ, float atFraction, float expectedZ)
    {
        _node.LocalEulerAngles = new Vector3(0, 0, startZ);
        Tweens.LocalRotate(_node, new Vector3(0, 0, endZ), 1f, mode).SetEase(Ease.Linear);

        _host.Step(atFraction);

        Assert.Equal(expectedZ % 360f, _node.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_relative_move_adds_to_the_start_and_move_by_tweens_add_up()
    {
        _node.LocalPosition = new Vector3(1, 1, 0);
        Tweens.LocalMove(_node, new Vector3(2, 0, 0), 1f).SetRelative();
        _host.Step(1.0);
        Assert.Equal(new Vector3(3, 1, 0), _node.LocalPosition);

        Tweens.MoveBy(_node, new Vector3(0, 4, 0), 1f, local: true).SetEase(Ease.Linear);
        Tweens.MoveBy(_node, new Vector3(2, 0, 0), 0.5f, local: true).SetEase(Ease.Linear);
        _host.Step(0.5);
        Near(new Vector3(5, 3, 0), _node.LocalPosition);
        _host.Step(0.5);
        Near(new Vector3(5, 5, 0), _node.LocalPosition);
    }

    [Fact]
    public void A_jump_arcs_up_by_its_power_and_lands_on_the_end()
    {
        Tweens.LocalJump(_node, new Vector3(8, 0, 0), 3f, 1, 1f).SetEase(Ease.Linear);
        _host.Step(0.5);
        Near(new Vector3(4, 3, 0), _node.LocalPosition);
        _host.Step(0.5);
        Assert.Equal(new Vector3(8, 0, 0), _node.LocalPosition);
    }

    [Fact]
    public void A_shake_moves_the_node_within_its_strength_and_puts_it_back()
    {
        Tweens.Random = new Random(7);
        _node.LocalPosition = new Vector3(5, 5, 0);
        Tweens.ShakePosition(_node, 1f, new Vector3(2, 2, 0), local: true);
        float furthest = 0f;
        for (int i = 0; i < 20; i++)
        {
            _host.Step(0.05);
            furthest = MathF.Max(furthest, Vector3.Distance(_node.LocalPosition, new Vector3(5, 5, 0)));
        }

        Assert.InRange(furthest, 0.5f, 2.001f);
        Assert.Equal(new Vector3(5, 5, 0), _node.LocalPosition);
    }

    [Fact]
    public void Turning_to_look_at_a_point_points_the_forward_axis_at_it()
    {
        _node.Position = new Vector3(0, 0, 0);
        Tweens.LookAt(_node, new Vector3(10, 0, 0), 1f);
        _host.Step(1.0);
        Near(Vector3.UnitX, _node.Forward);
        Near(Vector3.UnitY, _node.Up);
    }

    [Fact]
    public void A_zero_length_tween_lands_on_its_end_at_its_first_step_and_a_curve_eases_it()
    {
        bool done = false;
        Tweens.LocalMove(_node, new Vector3(3, 0, 0), 0f).OnComplete(() => done = true);
        _host.Step(0.01);
        Assert.Equal(3f, _node.LocalPosition.X);
        Assert.True(done);

        var steps = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        Tweens.LocalMove(_node, new Vector3(13, 0, 0), 1f).SetEase(steps);
        _host.Step(0.25);
        Assert.Equal(8f, _node.LocalPosition.X, 3);
    }

    [Fact]
    public void A_getter_and_setter_tween_drives_any_value_and_an_alpha_tween_keeps_the_other_channels()
    {
        float value = 2f;
        var colour = new Platform.Rendering.ColorF(0.2f, 0.4f, 0.6f, 1f);
        Tweens.To(() => value, v => value = v, 4f, 1f).SetEase(Ease.Linear);
        Tweens.ToAlpha(() => colour, c => colour = c, 0f, 1f).SetEase(Ease.Linear);
        _host.Step(0.5);
        colour.r = 1f;
        _host.Step(0.25);

        Assert.Equal(3.5f, value, 4);
        Assert.Equal(new Platform.Rendering.ColorF(1f, 0.4f, 0.6f, 0.25f), colour);
    }
}
