/*
 * Checks how a fighter's HP bar follows its hit points and its place in the camera's view. Each
 * test gets its bar from Bar, which sets up and starts a fight, shows it and steps past the
 * set-up's own trailing update. The test then changes the fighter's HP or position, steps time
 * through the shared fixture with Seconds or Frame, and reads the bar's front value, trailing
 * value or visibility.
 */
using System.Numerics;
using Game.SaBong;
using Host.Games.Cockfight;

namespace Host.Tests.Games.Cockfight;

/// <summary>The HP bars: the front bar at once, the trailing bar 2.5 scaled seconds later, and hidden off screen.</summary>
public sealed class HpBarTests : IDisposable
{
    readonly FightFixture _f = new();

    public void Dispose() => _f.Dispose();

    HpBar Bar(out SaBongControl director)
    {
        director = _f.SetUp();
        director.StartBattle();
        director.Show(true);
        // Past the trailing update of the set-up's full bar, which would take whatever the front shows then.
        _f.Seconds(2.6);
        return director.cocks[0]!.Hpbar!;
    }

    [Fact]
    public void A_strike_moves_the_front_bar_at_once_and_the_trailing_bar_two_and_a_half_scaled_seconds_later()
    {
        var bar = Bar(out var director);

        director.cocks[0]!.HP = 700;
        Assert.Equal((0.7f, 1f), (bar.Value, bar.hitSlider!.value));

        // 2.48 s is just short of the delay and the further 0.04 s brings the total to 2.52 s, so
        // the two checks pin the move to that narrow window.
        _f.Seconds(2.48);
        Assert.Equal(1f, bar.hitSlider.value);
        _f.Seconds(0.04);
        Assert.Equal(0.7f, bar.hitSlider.value);
    }

    [Fact]
    public void Two_strikes_a_second_apart_move_the_trailing_bar_to_the_second_value_when_the_first_timer_fires()
    {
        var bar = Bar(out var director);
        var cock = director.cocks[0]!;

        cock.HP = 700;
        _f.Seconds(1);
        cock.HP = 400;
        // This is 2.52 s after the first strike but only 1.52 s after the second, so 0.4 can only
        // come from the first timer taking the front bar's value as it fires.
        _f.Seconds(1.52);
        Assert.Equal(0.4f, bar.hitSlider!.value);
        // The second strike's own timer is now past due as well (2.52 s) and must leave the value
        // as it is.
        _f.Seconds(1);

        Assert.Equal(0.4f, bar.hitSlider.value);
    }

    [Fact]
    public void The_bar_floats_over_its_fighter_in_the_view_and_names_its_frame_after_the_side()
    {
        var bar = Bar(out var director);

        // Fighter 0 stands left of the centre, so its bar does too, above the middle of the view.
        Assert.Equal("healthbar_1", bar.bgSprite!.spriteName);
        Assert.Equal("healthbar_2", director.cocks[1]!.Hpbar!.bgSprite!.spriteName);
        Assert.True(bar.Node.LocalPosition.X < -100, bar.Node.LocalPosition.ToString());
        Assert.True(bar.Node.LocalPosition.Y > 0, bar.Node.LocalPosition.ToString());
        Assert.Equal(1, bar.mIsVisible);
    }

    [Theory]
    [InlineData(40f, 0f, 0f)]
    [InlineData(0f, 0f, -20f)]
    public void A_fighter_out_of_the_view_or_behind_the_camera_hides_its_bar_and_shows_it_again_when_back(float x, float y, float z)
    {
        var bar = Bar(out var director);
        var cock = director.cocks[0]!;
        var home = cock.Node.Position;

        cock.Node.Position = new Vector3(x, y, z);
        _f.Frame();
        Assert.Equal(0, bar.mIsVisible);
        Assert.All(Enumerable.Range(0, bar.Node.ChildCount), i => Assert.False(bar.Node.GetChild(i).ActiveSelf));
        Assert.Equal(0f, bar.slider!.foregroundWidget!.alpha);

        cock.Node.Position = home;
        _f.Frame();
        Assert.Equal(1, bar.mIsVisible);
        Assert.All(Enumerable.Range(0, bar.Node.ChildCount), i => Assert.True(bar.Node.GetChild(i).ActiveSelf));
    }

    [Fact]
    public void Values_beyond_full_or_empty_read_back_clamped()
    {
        var bar = Bar(out var director);
        var cock = director.cocks[0]!;

        // Full is 1000 here (700 reads as 0.7), so 1500 would be 1.5 without the clamp.
        cock.HP = 1500;
        Assert.Equal(1f, bar.Value);
        cock.HP = -10;
        Assert.Equal(0f, bar.Value);
    }
}
