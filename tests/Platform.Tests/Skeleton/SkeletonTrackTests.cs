using Platform.Engine;
using Platform.Skeleton;

namespace Platform.Tests.Skeleton;

/// <summary>Set, queued and empty animations on a track, driven by frames of exact seconds: what begins, completes and ends, and when.</summary>
public sealed class SkeletonTrackTests
{
    // "a" moves the slot 30 units right over 0.3 s; "b" lasts 0.2 s; "spin" is 0.25 s long.
    const string Moves = """
        { "slots": [ { "name": "s", "size": [10, 10] } ],
          "animations": [
            { "name": "a", "duration": 0.3, "timelines": [ { "slot": "s", "keys": [ { "time": 0, "x": 0 }, { "time": 0.3, "x": 30 } ] } ] },
            { "name": "b", "duration": 0.2 },
            { "name": "spin", "duration": 0.25 } ] }
        """;

    readonly EngineHost _host;
    readonly SkeletonAnimation _skeleton;
    readonly SkeletonAnimationState _state;
    readonly List<string> _heard = new();

    public SkeletonTrackTests()
    {
        EngineLog.Enabled = true;
        _host = EngineHost.CreateHeadless();
        _skeleton = new Node("Mover").AddComponent<SkeletonAnimation>();
        _skeleton.skeletonData = SkeletonData.Parse(Moves, "Moves");
        _state = _skeleton.state!;
        _state.Start += e => Heard("start", e);
        _state.Complete += e => Heard("complete", e);
        _state.End += e => Heard("end", e);
    }

    void Heard(string what, TrackEntry e) => _heard.Add($"{what} {e}@{Time.TimeSinceStart:0.00}");

    [Fact]
    public void An_animation_queued_without_delay_begins_when_the_one_before_ends()
    {
        _state.SetAnimation(0, "a", false);
        var b = _state.AddAnimation(0, "b", false, 0)!;

        _host.Step(0.1, 7);

        Assert.Equal(["start a@0.10", "complete a@0.40", "end a@0.40", "start b@0.40", "complete b@0.60"], _heard);
        Assert.Equal(0.2f, b.AnimationEnd);
        Assert.Same(b, _state.GetCurrent(0));
        Assert.Equal("b", _skeleton.AnimationName);
    }

    [Fact]
    public void A_positive_delay_counts_from_the_start_of_the_one_before_and_may_cut_it_short()
    {
        _state.SetAnimation(0, "spin", true);
        _state.AddAnimation(0, "b", false, 0.5f);
        _state.AddAnimation(0, "a", false, 0.1f);

        _host.Step(0.1, 7);

        // spin turns at 0.25 s of its time (t = 0.35, seen at 0.4) and again as b takes over at 0.5 s
        // (t = 0.6); "a" begins 0.1 s into b, which it cuts short.
        Assert.Equal(
            ["start spin@0.10", "complete spin@0.40", "complete spin@0.60", "end spin@0.60", "start b@0.60", "end b@0.70", "start a@0.70"],
            _heard);
    }

    [Fact]
    public void One_long_frame_steps_through_the_queue_and_hands_each_entry_what_is_left()
    {
        _state.SetAnimation(0, "a", false);
        _state.AddAnimation(0, "b", false, 0);
        _state.AddAnimation(0, "spin", true, 0);
        _host.Step(0.1);

        _host.Step(1.05);

        Assert.Equal(
            ["start a@0.10", "complete a@1.15", "end a@1.15", "start b@1.15", "complete b@1.15", "end b@1.15",
             "start spin@1.15", "complete spin@1.15", "complete spin@1.15"],
            _heard);
        Assert.Equal(0.55f, _state.GetCurrent(0)!.TrackTime, 4);
    }

    [Fact]
    public void An_animation_added_to_an_empty_track_begins_after_its_delay()
    {
        var entry = _state.AddAnimation(0, "b", false, 0.2f)!;

        _host.Step(0.1, 3);
        Assert.Equal(["start b@0.30"], _heard);
        Assert.True(entry.Started);
        Assert.Equal(0.2f, entry.Delay);
    }

    [Fact]
    public void The_empty_animation_fades_the_pose_back_over_its_mix_and_then_clears_the_track()
    {
        _state.SetAnimation(0, "a", false);
        _host.Step(0.1, 2);
        Assert.Equal(10f, _skeleton.PoseOf(0).X, 3);

        var empty = _state.SetEmptyAnimation(0, 0.2f);
        Assert.Equal(0f, empty.AnimationEnd);
        Assert.Equal(string.Empty, _skeleton.AnimationName);
        _host.Step(0.1);
        Assert.Equal(10f, _skeleton.PoseOf(0).X, 3);
        _host.Step(0.1);
        // Half-way through the fade: half of "a"'s pose at its 0.2 s, which is 20.
        Assert.Equal(10f, _skeleton.PoseOf(0).X, 3);
        _host.Step(0.1);

        Assert.Null(_state.GetCurrent(0));
        Assert.Equal(0f, _skeleton.PoseOf(0).X);
        Assert.Equal(["start a@0.10", "start <empty>@0.30", "end a@0.50", "end <empty>@0.50"], _heard);
    }

    [Fact]
    public void Setting_an_animation_drops_what_was_queued_and_ends_what_played()
    {
        _state.SetAnimation(0, "a", false);
        _state.AddAnimation(0, "b", false, 0);
        _host.Step(0.1, 2);

        _state.SetAnimation(0, "spin", false);
        _host.Step(0.1, 4);

        Assert.Equal(["start a@0.10", "end a@0.20", "start spin@0.30", "complete spin@0.60"], _heard);
    }

    [Fact]
    public void Tracks_play_side_by_side_and_a_later_track_wins_the_slot_it_moves()
    {
        _state.SetAnimation(0, "b", true);
        _state.SetAnimation(1, "a", false);
        _host.Step(0.1, 3);

        Assert.Equal(2, _state.TrackCount);
        Assert.Equal(20f, _skeleton.PoseOf(0).X, 3);
        Assert.Equal("b", _skeleton.AnimationName);
        Assert.Contains("complete b@0.30", _heard);
    }
}
