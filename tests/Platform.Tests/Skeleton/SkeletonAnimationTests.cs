using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Skeleton;

namespace Platform.Tests.Skeleton;

public sealed class SkeletonAnimationTests : IDisposable
{
    // A 0.95-second intro: the logo grows and fades in over 0.5 s; events at 0, 0.25 and 0.85 s.
    const string Intro = """
        {
          "slots": [
            { "name": "logo", "size": [200, 100], "position": [10, 20], "color": "#FF800080", "alpha": 0.5 },
            { "name": "bar", "size": [40, 40], "alpha": 0 }
          ],
          "animations": [
            { "name": "intro", "duration": 0.95,
              "events": [ { "name": "late", "time": 0.85 }, { "name": "start", "time": 0 }, { "name": "audio", "time": 0.25, "text": "jingle" } ],
              "timelines": [
                { "slot": "logo", "keys": [ { "time": 0, "alpha": 0, "scale": 0.5 }, { "time": 0.5, "alpha": 1, "scale": 1 } ] }
              ] },
            { "name": "idle", "duration": 0.35, "events": [ { "name": "tick", "time": 0.05 } ] }
          ]
        }
        """;

    readonly EngineHost _host;
    readonly LogCapture _log;
    readonly SkeletonAnimation _skeleton;
    readonly List<string> _heard = new();

    public SkeletonAnimationTests()
    {
        EngineLog.Enabled = true;
        _host = EngineHost.CreateHeadless();
        _log = EngineLog.Capture();
        _skeleton = new Node("Intro").AddComponent<SkeletonAnimation>();
        _skeleton.skeletonData = SkeletonData.Parse(Intro, "Intro");
        _skeleton.state!.Event += OnEvent;
        _skeleton.state.Complete += OnComplete;
    }

    public void Dispose()
    {
        if (_skeleton.state is { } state)
        {
            state.Event -= OnEvent;
            state.Complete -= OnComplete;
        }
        _log.Dispose();
        _host.Shutdown();
    }

    void OnEvent(TrackEntry entry, SkeletonEvent e) => _heard.Add($"{e.Name}@{Time.TimeSinceStart:0.0}");

    void OnComplete(TrackEntry entry) => _heard.Add($"complete {entry.Animation.Name}@{Time.TimeSinceStart:0.0}");

    [Fact]
    public void Events_reach_the_callback_in_the_frame_that_passes_them_and_completion_comes_once()
    {
        _skeleton.state!.SetAnimation(0, "intro", false);

        // The first frame shows the start; time counts from the next one.
        _host.Step(0.1, 15);

        Assert.Equal(["start@0.1", "audio@0.4", "late@1.0", "complete intro@1.1"], _heard);
        Assert.Equal("jingle", _skeleton.state.Data.FindAnimation("intro")!.Events.Single(e => e.Name == "audio").Text);
    }

    [Fact]
    public void A_looping_animation_raises_its_events_again_each_turn_even_several_in_one_frame()
    {
        _skeleton.state!.SetAnimation(0, "idle", true);
        _host.Step(0.1);

        _host.Step(0.3);
        _host.Step(1.0);

        // 0.3 s: one tick; then 1.0 s more (to 1.3 s): three turns end (0.35, 0.7, 1.05), each new one ticks.
        Assert.Equal(
            ["tick@0.4", "complete idle@1.4", "tick@1.4", "complete idle@1.4", "tick@1.4", "complete idle@1.4", "tick@1.4"],
            _heard);
    }

    [Fact]
    public void The_pose_follows_the_keys_and_a_finished_once_only_animation_holds_its_last_frame()
    {
        _skeleton.state!.SetAnimation(0, "intro", false);
        _host.Step(0.1);
        Assert.Equal(new SkeletonPose(10, 20, 0.5f, 0, 0), _skeleton.PoseOf(0));

        _host.Step(0.25);
        var half = _skeleton.PoseOf(0);
        Assert.Equal((0.75f, 0.5f), (half.Scale, half.Alpha));

        _host.Step(3.0);
        Assert.Equal(new SkeletonPose(10, 20, 1, 0, 1), _skeleton.PoseOf(0));
        Assert.True(_skeleton.state.GetCurrent(0)!.IsComplete);
        // A slot no timeline moves keeps its set-up pose.
        Assert.Equal(0f, _skeleton.PoseOf(1).Alpha);
    }

    [Fact]
    public void Each_slot_draws_as_one_quad_at_its_pose_in_its_colour_and_a_hidden_one_not_at_all()
    {
        Screen.SetSize(800, 600);
        var camera = new Node("Camera").AddComponent<Camera>();
        camera.orthographicSize = 300;
        _skeleton.state!.SetAnimation(0, "intro", false);
        _host.Step(0.1);
        _host.Step(2.0);
        var list = new DrawList();

        SceneDrawer.Build(list, 800, 600);

        var item = Assert.Single(list.Items.ToArray(), i => ReferenceEquals(i.Owner, _skeleton));
        Assert.Equal(4, item.VertexCount);
        var corners = list.Positions.Slice(item.FirstVertex, 4).ToArray();
        // 200 × 100 around (10, 20), y up in the world and down on the screen.
        Assert.Equal(new Vector2(310, 330), corners[0]);
        Assert.Equal(new Vector2(510, 230), corners[2]);
        Assert.Equal(new ColorRgba(255, 128, 0, 128), list.Colors[item.FirstVertex]);
    }

    [Fact]
    public void An_unknown_animation_plays_nothing_and_says_so()
    {
        Assert.Null(_skeleton.state!.SetAnimation(0, "outro", false));
        _host.Step(0.5);

        Assert.Empty(_heard);
        Assert.True(_log.Contains(LogType.Error, "no animation 'outro'"));
    }

    [Fact]
    public void A_listener_that_replaces_the_animation_stops_the_old_ones_events()
    {
        _skeleton.state!.Event += (entry, e) =>
        {
            if (e.Name == "start")
            {
                _skeleton.state.SetAnimation(0, "idle", false);
            }
        };
        _skeleton.state.SetAnimation(0, "intro", false);

        _host.Step(0.1, 10);

        Assert.Equal(["start@0.1", "tick@0.3", "complete idle@0.6"], _heard);
    }

    [Theory]
    [InlineData("""{ "slots": [ { "name": "a" } ], "animations": [ { "name": "x", "timelines": [ { "slot": "b", "keys": [ { "time": 0 } ] } ] } ] }""", "unknown slot 'b'")]
    [InlineData("""{ "slots": [ { "name": "a", "color": "orange" } ] }""", "'orange' is not a colour")]
    [InlineData("""[1, 2]""", "not an object")]
    [InlineData("""{ "animations": [ { "duration": 1 } ] }""", "name")]
    public void A_skeleton_that_does_not_read_is_refused_with_the_reason(string json, string reason)
    {
        var e = Assert.Throws<FormatException>(() => SkeletonData.Parse(json, "Broken"));

        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }
}
