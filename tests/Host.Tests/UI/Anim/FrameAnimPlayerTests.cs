using System.Text;
using Host.UI;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Host.Tests.UI.Anim;

/// <summary>Frame animations on a sprite, stepped by frames of 0.1 s.</summary>
public sealed class FrameAnimPlayerTests : IDisposable
{
    readonly EffectContent _content = new();
    readonly List<string> _finished = new();

    public FrameAnimPlayerTests()
    {
        _content.WriteAtlas("FrameEffect/Sparkle", 4, ("f0", new ColorRgba(255, 0, 0)), ("f1", new ColorRgba(0, 255, 0)), ("f2", new ColorRgba(0, 0, 255)));
    }

    public void Dispose() => _content.Dispose();

    const string ThreeFrames = """[ { "Name": "f0", "Delta": 0.1 }, { "Name": "f1", "Delta": 0.1 }, { "Name": "f2", "Delta": 0.2 } ]""";

    static string Config(string frames = ThreeFrames, int loopTimes = 2, bool isLoop = false, float loopInterval = 0.5f, bool endRemove = false) =>
        "{ \"Name\": \"Sparkle\", \"width\": 64, \"height\": 48"
        + ", \"LoopInterval\": " + loopInterval.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + ", \"IsLoop\": " + (isLoop ? "true" : "false")
        + ", \"LoopTimes\": " + loopTimes
        + ", \"EndRemove\": " + (endRemove ? "true" : "false")
        + ", \"Frames\": " + frames + " }";

    FrameAnimPlayer Player(string config, string animationName = "Sparkle", float startDelay = 0, bool autoPlay = true, bool withSprite = true, Action<FrameAnimPlayer>? before = null)
    {
        var node = new Node("Effect");
        node.SetActive(false);
        if (withSprite)
        {
            node.AddComponent<Sprite>();
        }
        var player = node.AddComponent<FrameAnimPlayer>();
        player.AnimationName = animationName;
        player.StartDelay = startDelay;
        player.IsAutoPlay = autoPlay;
        player.ConfigText = new TextAsset("Sparkle", Encoding.UTF8.GetBytes(config));
        player.onFinish += OnFinish;
        before?.Invoke(player);
        // Loading starts with the creation hook, which runs as the node becomes active.
        node.SetActive(true);
        return player;
    }

    void OnFinish(Node node) => _finished.Add($"{node.Name}@{Time.TimeSinceStart:0.0}");

    // The sprite shown after each of n frames of 0.1 s.
    string Shown(FrameAnimPlayer player, int frames)
    {
        var shown = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            _content.Host.Step(0.1);
            shown.Add(player.sprite!.atlas is null ? "-" : player.sprite.spriteName);
        }
        return string.Join(" ", shown);
    }

    [Fact]
    public void Two_passes_with_a_pause_between_them_follow_the_frame_times_and_end_once()
    {
        var player = Player(Config());
        Assert.True(player.isInited);
        Assert.Equal((64, 48), (player.sprite!.width, player.sprite.height));
        Assert.Equal("f0", player.sprite.spriteName);

        // f0 0-0.1, f1 0.1-0.2, f2 0.2-0.4; the pause 0.4-0.9 keeps f2; f0's time 0.9-1.0 goes by
        // unseen; f1 at 1.0, f2 at 1.1, the end at 1.3.
        Assert.Equal("f1 f2 f2 f2 f2 f2 f2 f2 f2 f1 f2 f2 f2 f2", Shown(player, 14));
        Assert.Equal(["Effect@1.3"], _finished);
        Assert.Equal(FrameAnimPlayState.End, player.state);
        Assert.Equal(0, player.frameIndex);
    }

    [Fact]
    public void The_start_delay_is_counted_once()
    {
        var player = Player(Config(loopInterval: 0), startDelay: 0.25f);

        // The delay runs out at 0.25 s, inside the third frame; 0.05 s of it is play time, so
        // f0 is still up at 0.3 and f1 comes at 0.4 (not at 0.3, as it would with that frame counted twice).
        Assert.Equal("f0 f0 f0 f1 f2", Shown(player, 5));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void No_more_than_one_pass_plays_when_the_config_asks_for_none_or_one(int loopTimes)
    {
        var player = Player(Config(loopTimes: loopTimes, loopInterval: 0));

        Assert.Equal("f1 f2 f2 f2 f2", Shown(player, 5));
        Assert.Equal(["Effect@0.4"], _finished);
    }

    [Fact]
    public void A_looping_config_never_ends_and_spends_its_passes_below_zero()
    {
        var player = Player(Config(loopTimes: 1, isLoop: true, loopInterval: 0));

        Assert.Equal("f1 f2 f2 f0 f1 f2 f2 f0 f1 f2 f2 f0", Shown(player, 12));
        Assert.Empty(_finished);
        Assert.Equal(-2, player.anim!.LoopTimes);
        Assert.Equal(FrameAnimPlayState.Playing, player.state);
    }

    [Fact]
    public void A_long_frame_steps_over_several_frames_and_shows_the_last()
    {
        var player = Player(Config(loopTimes: 3, loopInterval: 0));

        _content.Host.Step(0.35);

        Assert.Equal(2, player.frameIndex);
        Assert.Equal("f2", player.sprite!.spriteName);
        Assert.Equal(0.15f, player.passTime, 4);
    }

    [Fact]
    public void Play_before_loading_is_done_plays_right_after_it_whatever_the_auto_play_flag_said()
    {
        var player = Player(Config(loopInterval: 0), autoPlay: false, before: static p => p.Play());

        Assert.True(player.IsAutoPlay);
        Assert.Equal(FrameAnimPlayState.Ready, player.state);
        Assert.Equal("f1 f2", Shown(player, 2));
    }

    [Fact]
    public void Without_auto_play_the_player_waits_for_play_and_the_passes_are_spent_for_its_life()
    {
        var player = Player(Config(loopTimes: 1, loopInterval: 0), autoPlay: false);
        Assert.Equal("f0 f0", Shown(player, 2));
        Assert.Equal(FrameAnimPlayState.NoReady, player.state);

        player.Play();
        Assert.Equal("f1 f2 f2 f2", Shown(player, 4));
        player.Play();
        Assert.Equal("f1 f2 f2 f2", Shown(player, 4));

        // The one pass was spent by the first play; each later play still runs one pass.
        Assert.Equal(["Effect@0.6", "Effect@1.0"], _finished);
        Assert.Equal(-1, player.anim!.LoopTimes);
    }

    [Fact]
    public void End_remove_takes_the_atlas_off_the_sprite()
    {
        var player = Player(Config(loopTimes: 1, loopInterval: 0, endRemove: true));

        Assert.Equal("f1 f2 f2 -", Shown(player, 4));
        Assert.Null(player.sprite!.atlas);
    }

    [Fact]
    public void A_config_without_frames_ends_at_once_with_a_warning_and_its_finish_notice()
    {
        var player = Player(Config(frames: "[]"));
        _content.Host.Step(0.1);
        _content.Host.Step(0.1, 5);

        Assert.True(player.isInited);
        Assert.Equal(FrameAnimPlayState.End, player.state);
        Assert.Single(_finished);
        Assert.True(_content.Log.Contains(LogType.Warning, "FrameAnimPlayer.Load Frame is less then 1."));
        Assert.DoesNotContain(_content.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);

        player.Play();
        Assert.Equal(2, _finished.Count);
    }

    [Fact]
    public void A_sprite_that_has_its_atlas_keeps_it()
    {
        var own = Resources.Load<Atlas>("FrameEffect/Sparkle")!;
        var player = Player(Config(), animationName: "Elsewhere", before: p => p.GetComponent<Sprite>()!.atlas = own);

        Assert.True(player.isInited);
        Assert.Same(own, player.sprite!.atlas);
    }

    [Theory]
    [InlineData("", true, "FrameAnimPlayer.AnimationName must not be empty.")]
    [InlineData("Missing", true, "FrameAnimPlayer.Load 没有打资源。FrameEffect/Missing")]
    [InlineData("../UI/UIRoot", true, "leaves FrameEffect/")]
    [InlineData("Sparkle", false, "FrameAnimPlayer.Load sprite widget is not found.")]
    public void A_player_that_cannot_load_says_why_stays_uninitialised_and_play_only_asks_for_later(string name, bool withSprite, string error)
    {
        var player = Player(Config(), animationName: name, autoPlay: false, withSprite: withSprite);
        _content.Host.Step(0.1, 3);

        player.Play();

        Assert.True(_content.Log.Contains(LogType.Error, error), string.Join("\n", _content.Log.Entries.Select(e => e.Condition)));
        Assert.False(player.isInited);
        Assert.True(player.IsAutoPlay);
        Assert.Equal(FrameAnimPlayState.NoReady, player.state);
    }

    [Fact]
    public void A_config_that_is_not_json_is_the_creation_error()
    {
        var player = Player("{ not json");

        Assert.True(_content.Log.Contains(LogType.Error, "FrameAnimPlayer.Load. Creating Animation Error."));
        Assert.False(player.isInited);
    }
}
