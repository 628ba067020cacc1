using Game.SaBong;
using Platform.Engine;

namespace Host.Tests.Games.Cockfight;

/// <summary>Starting, showing, catching up and leaving a fight.</summary>
public sealed class DirectorRunTests : IDisposable
{
    readonly FightFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_late_join_of_ten_seconds_at_three_times_runs_hidden_and_silent_for_five_real_seconds_then_shows_at_fight_time_fifteen()
    {
        var director = _f.SetUp();
        director.isMute = true;
        director.Show(true);

        director.StartBattle(10, 3);
        Assert.Equal((3f, false, false), (Time.TimeScale, director.IsShown, director.NowMute));
        Assert.False(director.UiView!.ActiveSelf);
        Assert.False(director.CameraRoot!.ActiveSelf);

        int frames = 0;
        while (!director.IsShown && frames < 1000)
        {
            _f.Frame(0.02);
            frames++;
        }

        // Shown on the frame whose fixed steps reach fight time 15: 250 frames of 20 ms.
        Assert.Equal(250, frames);
        Assert.Equal((1f, true, true), (Time.TimeScale, director.IsShown, director.NowMute));
        Assert.InRange(director.playTime, 15f - 0.0001f, 15f + 0.06f);
        Assert.True(director.UiView.ActiveSelf);
        Assert.True(director.cocks[0]!.Hpbar!.Node.ActiveSelf);
    }

    [Fact]
    public void With_frames_too_long_for_every_fixed_step_the_reveal_waits_for_the_fight_time_not_the_clock()
    {
        var director = _f.SetUp();
        const float catchUp = 10f / 14f + 10f;
        float revealedAt = float.NaN;
        director.StartBattle(10, 15);

        // At 15 times, 100 ms frames owe 1.5 scaled seconds, of which one second of fixed steps runs.
        for (int frame = 0; frame < 20 && float.IsNaN(revealedAt); frame++)
        {
            _f.Frame(0.1);
            if (director.IsShown)
            {
                revealedAt = director.playTime;
            }
        }

        // The reveal lands on the step that reaches the point; the rest of that frame's steps follow it.
        Assert.False(float.IsNaN(revealedAt));
        Assert.True(director.playTime >= catchUp, $"shown at fight time {director.playTime}, before {catchUp}");
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_start_two_tenths_late_is_not_hidden_muted_or_sped_up()
    {
        var director = _f.SetUp();
        director.isMute = true;
        director.Show(true);

        director.StartBattle(0.2f, 15);

        Assert.Equal((1f, true, true, false), (Time.TimeScale, director.IsShown, director.NowMute, director.IsCatchingUp));
        Assert.True(director.IsPlay);
        Assert.Equal((uint)CockControl.CockState.Seek, director.cocks[0]!.StateMachine!.CurrentID);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(float.NaN)]
    public void A_late_start_without_a_catch_up_scale_above_one_is_refused_before_anything_changes(float scale)
    {
        var director = _f.SetUp();

        Assert.Throws<ArgumentOutOfRangeException>(() => director.StartBattle(10, scale));

        Assert.Equal((1f, false), (Time.TimeScale, director.IsPlay));
        Assert.Equal((uint)CockControl.CockState.Idle, director.cocks[0]!.StateMachine!.CurrentID);
    }

    [Fact]
    public void Exit_calls_a_catch_up_off_and_puts_the_time_scale_back()
    {
        var director = _f.SetUp();
        director.StartBattle(10, 3);

        director.Exit();
        _f.Seconds(8);

        Assert.Equal((1f, false, false), (Time.TimeScale, director.IsShown, director.IsCatchingUp));
        Assert.False(director.UiView!.ActiveSelf);
    }

    [Fact]
    public void Show_without_an_end_handler_keeps_everything_hidden_and_sound_as_the_switch_says()
    {
        var director = _f.SetUp();
        director.OnBattbleEnd = null;
        director.isMute = true;

        director.Show(true);

        Assert.Equal((false, true), (director.IsShown, director.NowMute));
        Assert.False(director.UiView!.ActiveSelf);
        Assert.False(director.CameraRoot!.ActiveSelf);
        Assert.All(director.cocks, c => Assert.False(c!.Hpbar!.Node.ActiveSelf));
    }

    [Fact]
    public void Every_fixed_step_adds_its_length_to_the_fight_time_fight_or_not()
    {
        var director = _f.SetUp();
        float before = director.playTime;
        float fixedBefore = Time.FixedTime;

        _f.Seconds(1);

        Assert.Equal(1f, director.playTime - before, 0.0001f);
        Assert.Equal(1f, Time.FixedTime - fixedBefore, 0.0001f);
    }
}
