using Host.UI;
using Platform.Engine;
using Platform.Particles;

namespace Host.Tests.UI.Anim;

/// <summary>Playback by real time while the game's time scale is 0 (or anything else), on a clock the test moves.</summary>
public sealed class TimeScaleIndependentTests : IDisposable
{
    readonly SettableClock _clock = new();
    readonly EngineHost _host;
    readonly LogCapture _log;
    readonly Node _node;
    readonly Animation _animation;
    int _handled;

    public TimeScaleIndependentTests()
    {
        EngineLog.Enabled = true;
        _host = EngineHost.Create(_clock, headless: true);
        _log = EngineLog.Capture();
        _node = new Node("Dialog");
        _animation = _node.AddComponent<Animation>();
        _animation.AddClip(new AnimationClip("open", "{}", 2f, WrapMode.Once), "open");
        _animation.AddClip(new AnimationClip("pulse", "{}", 1f, WrapMode.Loop), "pulse");
        Time.TimeScale = 0;
    }

    public void Dispose()
    {
        Time.TimeScale = 1;
        _log.Dispose();
    }

    void Frame(double seconds)
    {
        _clock.Now += seconds;
        _host.Frame();
    }

    void Frames(double seconds, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame(seconds);
        }
    }

    void OnDone() => _handled++;

    [Fact]
    public void A_two_second_state_completes_after_two_seconds_of_real_time_with_the_game_stopped()
    {
        var player = _node.AddComponent<TimeScaleIndependentAnimation>();
        player.Play("open", OnDone);
        var state = _animation.GetState("open")!;

        Frames(0.5, 3);
        Assert.Equal(0.75f, state.normalizedTime, 4);
        Assert.True(state.enabled);
        Assert.Equal(0, _handled);

        Frames(0.5, 3);
        Assert.Equal(1, _handled);
        Assert.False(state.enabled);
        Assert.False(player.playing);
    }

    [Fact]
    public void Played_in_reverse_a_state_starts_at_its_end_and_reaches_its_start()
    {
        var player = _node.AddComponent<TimeScaleIndependentAnimation>();
        player.PlayReverse("open", OnDone);
        var state = _animation.GetState("open")!;
        Assert.Equal(1f, state.normalizedTime);

        Frames(0.5, 2);
        Assert.Equal(0.5f, state.normalizedTime, 4);
        Frames(0.5, 2);

        Assert.Equal(0f, state.normalizedTime, 4);
        Assert.Equal(1, _handled);
    }

    [Fact]
    public void A_looping_state_starts_again_without_its_handler_and_a_new_play_replaces_the_old_silently()
    {
        var player = _node.AddComponent<TimeScaleIndependentAnimation>();
        player.Play("pulse", OnDone);

        Frames(0.4, 10);
        Assert.True(player.playing);
        Assert.Null(player.currentCompletionHandler);

        player.Play("open", OnDone);
        player.Play("open");
        Frames(0.5, 5);
        Assert.Equal(0, _handled);
    }

    [Fact]
    public void A_state_the_animation_lacks_is_an_error_to_the_caller()
    {
        var player = _node.AddComponent<TimeScaleIndependentAnimation>();

        var e = Assert.Throws<InvalidOperationException>(() => player.Play("close"));
        Assert.Contains("'close'", e.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => new Node("Bare").AddComponent<TimeScaleIndependentAnimation>().PlayReverse("open"));
    }

    [Fact]
    public void Play_on_start_plays_the_named_state_in_the_start_phase()
    {
        _node.SetActive(false);
        var player = _node.AddComponent<TimeScaleIndependentAnimation>();
        player.playOnStart = true;
        player.playOnStartStateName = "open";
        _node.SetActive(true);

        Frame(0.5);

        Assert.True(player.playing);
        Assert.Same(_animation.GetState("open"), player.currentState);
    }

    [Fact]
    public void Paused_with_the_game_the_real_time_reads_zero_and_nothing_moves()
    {
        var player = _node.AddComponent<TimeScaleIndependentAnimation>();
        player.pauseWhenGameIsPaused = true;
        player.Play("open", OnDone);

        Frames(0.5, 6);

        Assert.Equal(0f, player.deltaTime);
        Assert.Equal(0f, player.elapsedTime);
        Assert.Equal(0, _handled);
    }

    [Fact]
    public void A_clock_that_goes_back_gives_no_time_and_a_warning()
    {
        var update = _node.AddComponent<TimeScaleIndependentUpdate>();
        Frame(0.5);
        Assert.Equal(0.5f, update.deltaTime);

        _clock.Now -= 0.25;
        _host.Frame();

        Assert.Equal(0f, update.deltaTime);
        Assert.True(_log.Contains(LogType.Warning, "Delta time less than zero, discarding (delta time was -0.25)"));
        Frame(0.1);
        Assert.Equal(0.1f, update.deltaTime, 4);
    }

    [Theory]
    [InlineData(0.25, 0.5f, 2)]
    [InlineData(0.2, 0.5f, 3)]
    [InlineData(0.5, 0.1f, 1)]
    public void The_real_time_wait_ends_in_the_first_frame_whose_summed_times_reach_it(double frame, float seconds, int endsInFrame)
    {
        var update = _node.AddComponent<TimeScaleIndependentUpdate>();
        var wait = update.StartRoutine(update.TimeScaleIndependentWaitForSeconds(seconds));
        int endedIn = 0;

        for (int i = 1; i <= 4 && endedIn == 0; i++)
        {
            Frame(frame);
            endedIn = wait.IsDone ? i : 0;
        }

        Assert.Equal(endsInFrame, endedIn);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_wait_of_no_time_is_over_at_once(float seconds)
    {
        var update = _node.AddComponent<TimeScaleIndependentUpdate>();

        Assert.False(update.TimeScaleIndependentWaitForSeconds(seconds).MoveNext());
    }

    [Fact]
    public void The_real_time_driver_moves_playing_states_only_while_the_time_scale_is_zero()
    {
        var driver = _node.AddComponent<RealTimeAnimation>();
        _animation.Play("open");
        var state = _animation.GetState("open")!;

        Time.TimeScale = 0.5f;
        Frame(1.0);
        // Only the animation's own scaled step moved it: 0.5 s of its 2.
        Assert.Equal(0f, driver.time);
        Assert.Equal(0.25f, state.normalizedTime, 4);

        Time.TimeScale = 0;
        Frame(1.0);
        Assert.Equal(1f, driver.time);
        Assert.Equal(0.5f, state.normalizedTime, 4);
        Assert.Same(_animation, driver.mAnim);
    }

    [Fact]
    public void The_real_time_driver_switches_itself_off_without_an_animation()
    {
        var driver = new Node("Plain").AddComponent<RealTimeAnimation>();

        Frame(0.1);

        Assert.False(driver.Enabled);
    }

    [Fact]
    public void Particles_below_the_node_keep_playing_by_real_time_with_the_game_stopped()
    {
        var fx = new Node("Fx");
        fx.SetParent(_node);
        fx.SetActive(false);
        var sparks = fx.AddComponent<ParticleSystem>();
        sparks.emissionRate = 10;
        sparks.startLifetime = 5;
        var driver = _node.AddComponent<TimeScaleIndependentParticleSystem>();

        Frames(0.5, 2);

        Assert.Same(sparks, Assert.Single(driver.particleSystems));
        Assert.Equal(10, sparks.particleCount);
    }

    sealed class SettableClock : IClock
    {
        public double Now { get; set; }
    }
}
