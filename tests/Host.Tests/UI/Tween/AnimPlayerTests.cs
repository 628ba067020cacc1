using System.Numerics;
using Host.UI;
using Platform.Engine;
using Platform.Tweening;
using Platform.Widgets;
using Solvane.PokerTween;
using static Host.Tests.UI.Tween.TweenClipFixture;

namespace Host.Tests.UI.Tween;

public sealed class AnimPlayerTests : IDisposable
{
    readonly TweenClipFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<Vector3[], Vector3, Vector3, Vector3[]> FittedPaths => new()
    {
        // Two waypoints: the start and the end, nothing between.
        { [new(0, 0, 0), new(5, 5, 0)], new(1, 1, 0), new(10, -3, 0), [new(1, 1, 0), new(10, -3, 0)] },
        // An arch authored left to right, fitted to a longer run the same way.
        { [new(0, 0, 0), new(5, 5, 0), new(10, 0, 0)], new(0, 0, 0), new(20, 0, 0), [new(0, 0, 0), new(10, 10, 0), new(20, 0, 0)] },
        // The same arch run right to left: mirrored across the new axis, so it still bulges up.
        { [new(0, 0, 0), new(5, 5, 0), new(10, 0, 0)], new(0, 0, 0), new(-20, 0, 0), [new(0, 0, 0), new(-10, 10, 0), new(-20, 0, 0)] },
        // A run turned upright does not run right in x, so it counts as the other way: across is +x, mirrored.
        { [new(0, 0, 0), new(2, 1, 0), new(10, 0, 0)], new(0, 0, 0), new(0, 10, 0), [new(0, 0, 0), new(1, 2, 0), new(0, 10, 0)] },
        // No new axis: the inner points collapse onto the start.
        { [new(0, 0, 0), new(5, 5, 0), new(10, 0, 0)], new(3, 3, 0), new(3, 3, 0), [new(3, 3, 0), new(3, 3, 0), new(3, 3, 0)] },
    };

    [Theory]
    [MemberData(nameof(FittedPaths))]
    public void CalculatePath_keeps_each_inner_point_s_place_across_and_along_the_axis(Vector3[] old, Vector3 begin, Vector3 end, Vector3[] expected)
    {
        var fitted = CurveUtility.CalculatePath(old, begin, end);

        Assert.Equal(expected.Length, fitted.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Near(expected[i], fitted[i]);
        }
    }

    [Fact]
    public void The_axis_factor_of_a_point_is_its_offset_across_and_along_in_axis_lengths()
    {
        Vector3[] old = [new(1, 1, 0), new(6, 3.5f, 0), new(11, 1, 0)];
        Near(new Vector3(-0.25f, 0.5f, 0), CurveUtility.GetPointAxisFactor(old, 1));
        Assert.True(CurveUtility.GetNeedRevertAxisX(Vector3.Zero, new Vector3(-1, 0, 0), Vector3.Zero, Vector3.UnitX));
        Assert.False(CurveUtility.GetAxisDirection(2f, 1f));
    }

    [Fact]
    public void Two_relative_path_entries_chain_the_second_starts_where_the_first_ends()
    {
        _f.Clip("Chain", """
            { "anims": [
              { "animationType": 0, "duration": 1, "easeType": 1, "wps": [ [0, 0, 0], [10, 0, 0] ] },
              { "animationType": 0, "duration": 1, "delay": 1, "easeType": 1, "wps": [ [100, 100, 0], [100, 120, 0] ] } ] }
            """);
        var owner = new Node("owner") { LocalPosition = new Vector3(5, 5, 0) };

        float length = UITools.PlaySolvaneTween(owner, "Chain", Vector3.Zero, 0f);
        _f.Host.Step(1.0);
        Near(new Vector3(15, 5, 0), owner.LocalPosition);
        _f.Host.Step(0.5);
        Near(new Vector3(15, 15, 0), owner.LocalPosition);
        _f.Host.Step(0.5);

        Assert.Equal(2f, length);
        Near(new Vector3(15, 25, 0), owner.LocalPosition);
    }

    [Fact]
    public void A_recalculated_path_flies_the_node_over_its_arch_onto_the_target_node_in_its_parent_s_space()
    {
        _f.Clip("Fly", """
            { "anims": [ { "animationType": 0, "duration": 1, "easeType": 1, "wpsMode": 1, "isEndPath": true,
                           "wps": [ [0, 0, 0], [50, 50, 0], [100, 0, 0] ] } ] }
            """);
        var parent = new Node("parent") { LocalPosition = new Vector3(100, 0, 0), LocalScale = new Vector3(2, 2, 1) };
        var owner = new Node("coin");
        owner.SetParent(parent, keepWorld: false);
        var target = new Node("target") { Position = new Vector3(300, 0, 0) };

        UITools.PlaySolvaneTween(owner, "Fly", target, 0.5f);
        _f.Host.Step(0.5);
        Assert.Equal(Vector3.Zero, owner.LocalPosition);
        _f.Host.Step(0.5);
        Near(new Vector3(50, 50, 0), owner.LocalPosition);
        _f.Host.Step(0.5);

        Near(target.Position, owner.Position);
        Assert.Equal(AnimPlayer.AnimState.Playing, owner.GetComponent<AnimPlayer>()!.state);
    }

    [Fact]
    public void A_target_node_wins_over_later_world_points_while_it_is_alive()
    {
        _f.OneEntry("Move", """{ "animationType": 1, "duration": 0.5, "isEndPath": true }""");
        var owner = new Node("owner");
        var target = new Node("target") { Position = new Vector3(7, 0, 0) };

        UITools.PlaySolvaneTween(owner, "Move", target, 0f);
        _f.Host.Step(0.5);
        UITools.PlaySolvaneTween(owner, "Move", new Vector3(0, 9, 0), 0f);
        _f.Host.Step(0.5);
        Assert.Equal(new Vector3(7, 0, 0), owner.Position);

        EngineObject.DestroyImmediate(target);
        UITools.PlaySolvaneTween(owner, "Move", new Vector3(0, 9, 0), 0f);
        _f.Host.Step(0.5);
        Assert.Equal(new Vector3(0, 9, 0), owner.Position);
    }

    [Fact]
    public void A_local_move_of_a_child_entry_lands_in_the_player_s_parent_space()
    {
        _f.OneEntry("Nudge", """{ "animationType": 2, "childPath": "Face", "duration": 0.5, "endValue": [4, 0, 0] }""", child: true);
        var parent = new Node("parent") { LocalPosition = new Vector3(10, 0, 0) };
        var owner = new Node("owner");
        owner.SetParent(parent, keepWorld: false);
        owner.LocalPosition = new Vector3(1, 0, 0);
        var face = new Node("Face");
        face.SetParent(owner, keepWorld: false);

        UITools.PlaySolvaneTween(owner, "Nudge", Vector3.Zero, 0f);
        _f.Host.Step(0.5);

        Assert.Equal(new Vector3(5, 0, 0), face.LocalPosition);
    }

    [Fact]
    public void A_local_move_under_a_parent_the_facade_left_with_no_depth_scale_lands_where_it_should()
    {
        _f.OneEntry("Drop", """{ "animationType": 2, "duration": 0.5, "isEndPath": true }""");
        var parent = new Node("parent");
        TweenUtil.Scale(parent, 1, 1, 2, 2, 0f);
        var owner = new Node("owner");
        owner.SetParent(parent, keepWorld: false);

        UITools.PlaySolvaneTween(owner, "Drop", new Vector3(8, 6, 0), 0f);
        _f.Host.Step(0.5);

        Assert.Equal(new Vector3(2, 2, 0), parent.LocalScale);
        Assert.Equal(new Vector3(4, 3, 0), owner.LocalPosition);
        Near(new Vector3(8, 6, 0), owner.Position);
    }

    [Fact]
    public void Rotate_scale_and_curve_eased_entries_take_their_modes_relative_flags_and_curves()
    {
        _f.Clip("Mix", """
            { "anims": [
              { "animationType": 4, "duration": 1, "easeType": 1, "endValue": [0, 0, 90], "rotateMode": 3, "isRelative": false },
              { "animationType": 5, "duration": 1, "easeType": 37, "endValue": [2, 2, 1],
                "easeCurve": { "keys": [ { "time": 0, "value": 0, "outTangent": 0 }, { "time": 1, "value": 1, "inTangent": 0 } ] } } ] }
            """);
        var owner = new Node("owner") { LocalEulerAngles = new Vector3(0, 0, 10) };

        UITools.PlaySolvaneTween(owner, "Mix", Vector3.Zero, 0f);
        _f.Host.Step(0.25);
        Assert.Equal(1.15625f, owner.LocalScale.X, 3);
        _f.Host.Step(0.75);

        Assert.Equal(100f, owner.LocalEulerAngles.Z, 2);
        Assert.Equal(new Vector3(2, 2, 1), owner.LocalScale);
    }

    [Fact]
    public void A_fade_on_a_node_without_a_widget_adds_a_plain_one_and_fades_only_its_alpha()
    {
        _f.OneEntry("Fade", """{ "animationType": 7, "duration": 1, "easeType": 1, "endValue": [9, 9, 0.25] }""");
        var owner = new Node("owner");

        UITools.PlaySolvaneTween(owner, "Fade", Vector3.Zero, 0f);
        var widget = Assert.IsType<InvisibleWidget>(owner.GetComponent<Widget>());
        _f.Host.Step(1.0);

        Assert.Equal(0.25f, widget.alpha, 4);
        Assert.Equal(1f, widget.color.r);
        Assert.Same(widget, AnimPlayer.GetAttachingWidget(owner));
    }

    [Fact]
    public void A_clip_length_counts_every_played_entry_and_the_time_query_counts_missing_children_too()
    {
        _f.Clip("Long", """
            { "anims": [ { "animationType": 5, "duration": 1, "delay": 0.5, "endValue": [1, 1, 1] } ],
              "childAnims": [ { "animationType": 5, "childPath": "Nobody", "duration": 3, "endValue": [1, 1, 1] } ] }
            """);
        _f.Clip("Empty", """{ "anims": [], "childAnims": [] }""");
        var owner = new Node("owner");

        Assert.Equal(1.75f, UITools.PlaySolvaneTween(owner, "Long", Vector3.Zero, 0.25f), 4);
        Assert.True(_f.Log.Contains(LogType.Error, "找不到子节点=Nobody"));
        Assert.Equal(3.25f, UITools.GetSolvaneTweenTime("Long", 0.25f), 4);

        Assert.Equal(0f, UITools.PlaySolvaneTween(owner, "Empty", Vector3.Zero, 0.7f));
        Assert.True(_f.Log.Contains(LogType.Warning, "has no length"));
        Assert.Equal(0.7f, UITools.GetSolvaneTweenTime("Empty", 0.7f));
    }

    [Theory]
    [InlineData("""{ "animationType": 6, "duration": 1 }""", false, "Unsupported AnimationType=Color")]
    [InlineData("""{ "animationType": 0, "childPath": "Face", "duration": 1 }""", true, "Unsupported AnimationType=None")]
    [InlineData("""{ "animationType": 40, "duration": 1 }""", false, "Unsupported AnimationType=40")]
    public void Entries_the_player_does_not_play_are_logged_by_name_and_start_nothing(string entry, bool child, string logged)
    {
        _f.OneEntry("Odd", entry, child);
        var owner = new Node("owner");
        UIFixture.Child(owner, "Face");

        UITools.PlaySolvaneTween(owner, "Odd", Vector3.Zero, 0f);

        Assert.True(_f.Log.Contains(LogType.Error, logged));
        Assert.Equal(0, Tweens.RunningCount);
    }

    [Fact]
    public void A_missing_clip_or_one_waypoint_starts_nothing()
    {
        var owner = new Node("owner");
        _f.OneEntry("Dot", """{ "animationType": 0, "duration": 1, "wps": [ [1, 1, 0] ] }""");

        Assert.Equal(0f, UITools.PlaySolvaneTween(owner, "Nope", Vector3.Zero, 0f));
        Assert.True(_f.Log.Contains(LogType.Error, "找不到动画数据=Nope"));
        Assert.Equal(0f, UITools.GetSolvaneTweenTime("Nope", 1f));
        Assert.Equal(1f, UITools.PlaySolvaneTween(owner, "Dot", Vector3.Zero, 0f));
        Assert.Equal(0, Tweens.RunningCount);
    }

    [Fact]
    public void Child_nodes_are_looked_up_once_a_miss_is_tried_again_and_a_destroyed_one_stays_missing()
    {
        var owner = new Node("owner");
        var player = AnimPlayer.Of(owner);
        Assert.Null(player.GetChild("A/B"));

        var a = UIFixture.Child(owner, "A");
        var b = UIFixture.Child(a, "B");
        Assert.Same(b, player.GetChild("A/B"));
        EngineObject.DestroyImmediate(b);
        UIFixture.Child(a, "B");

        Assert.Null(player.GetChild("A/B"));
        Assert.Null(player.GetChild("A//B"));
    }

    const string TwoListed = """
        { "defaultAnim": { "animData": "Assets/Arts/Config/RunTime/TweenAnimation/Step.asset", "delay": 0.05, "delayInterval": 0.1 },
          "animNodes": [ { "animData": "Assets/Arts/Config/RunTime/TweenAnimation/Step.asset", "delay": 0.1 },
                         { "animData": "Assets/Arts/Config/RunTime/TweenAnimation/Step.asset", "delay": 0.2 } ] }
        """;

    [Theory]
    [InlineData(0, new[] { 0.15f, 0.25f, 0.1f, 0.2f, 0.3f })]
    [InlineData(1, new[] { 0.25f, 0.1f, 0.2f, 0.3f, 0.4f })]
    public void A_group_staggers_its_owners_by_the_listed_and_default_nodes(int offset, float[] delays)
    {
        _f.OneEntry("Step", """{ "animationType": 5, "duration": 1, "endValue": [2, 2, 2] }""");
        _f.Group("Cards", TwoListed);
        var owners = Enumerable.Range(0, 5).Select(i => new Node("card" + i)).ToArray();

        float length = UITools.PlaySolvaneGroupAnim("Cards", owners, [new Vector3(1, 0, 0)], offset);

        Assert.Equal(delays, owners.Select(o => MathF.Round(o.GetComponent<AnimPlayer>()!.playDelay, 4)));
        Assert.Equal(1f + delays.Max(), length, 4);
        Assert.Equal(new Vector3(1, 0, 0), owners[0].GetComponent<AnimPlayer>()!.targetWorldPos);
        Assert.Equal(2, UITools.GetSolvaneGroupAnimLength("Cards"));
        Assert.Equal(1.2f, UITools.GetSolvanreGroupAnimTime("Cards"), 4);
    }

    [Fact]
    public void A_group_without_a_default_node_and_too_few_listed_nodes_plays_nothing()
    {
        _f.OneEntry("Step", """{ "animationType": 5, "duration": 1, "endValue": [2, 2, 2] }""");
        const string node = """{ "animData": "Assets/Arts/Config/RunTime/TweenAnimation/Step.asset", "delay": 0.5 }""";
        _f.Group("Three", $$"""{ "animNodes": [ {{node}}, {{node}}, {{node}} ] }""");
        var owners = Enumerable.Range(0, 4).Select(i => new Node("o" + i)).ToArray();

        Assert.Equal(0f, UITools.PlaySolvaneGroupAnim("Three", owners, [], 0));
        Assert.True(_f.Log.Contains(LogType.Error, "Group动画数据=Three的节点数=4大于动画数=3"));
        Assert.All(owners, o => Assert.Null(o.GetComponent<AnimPlayer>()));

        Assert.Equal(1.5f, UITools.PlaySolvaneGroupAnim("Three", owners[..3], [], 0), 4);
        Assert.True(_f.Log.Contains(LogType.Warning, "has no default node"));
        Assert.Equal(0.5f, owners[2].GetComponent<AnimPlayer>()!.playDelay);
        Assert.Equal(0f, UITools.PlaySolvaneGroupAnim("Missing", owners, [], 0));
        Assert.True(_f.Log.Contains(LogType.Error, "找不到Group动画数据=Missing"));
    }

    [Fact]
    public void A_group_stops_its_owners_own_tweens_and_tweeners_but_not_their_widget_fades_or_children()
    {
        _f.OneEntry("Step", """{ "animationType": 5, "duration": 1, "endValue": [2, 2, 2] }""");
        _f.Group("Cards", TwoListed);
        var owner = new Node("owner");
        var child = UIFixture.Child(owner, "child");
        var widget = AnimPlayer.GetAttachingWidget(owner);
        var ownMove = Tweens.LocalMove(owner, new Vector3(10, 0, 0), 1f);
        var fade = WidgetFade.Fade(widget, 0f, 1f);
        var childMove = Tweens.LocalMove(child, new Vector3(10, 0, 0), 1f);
        var tweener = Tweener.Begin<TweenAlpha>(owner, 5f);
        _f.Host.Step(0.5);

        UITools.PlaySolvaneGroupAnim("Cards", [owner], [], 0);
        _f.Host.Step(0.5);

        Assert.False(ownMove.IsActive);
        Assert.True(owner.LocalPosition.X < 10f);
        Assert.False(tweener.Enabled);
        Assert.False(fade.IsActive);
        Assert.Equal(0f, widget.alpha, 3);
        Assert.Equal(10f, child.LocalPosition.X, 3);
        Assert.False(childMove.IsActive);
    }
}
