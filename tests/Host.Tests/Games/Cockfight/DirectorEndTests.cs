using Game.SaBong;
using Platform.Engine;
using Platform.Rendering;
using AttackData = Game.SaBong.SaBongControl.AttackData;
using AttackRound = Game.SaBong.SaBongControl.AttackRound;

namespace Host.Tests.Games.Cockfight;

/// <summary>The end of a fight: the handler, the slow motion, the director's own end, and the time scale left behind.</summary>
public sealed class DirectorEndTests : IDisposable
{
    readonly FightFixture _f = new();
    int _ends;

    public void Dispose() => _f.Dispose();

    SaBongControl Started()
    {
        var director = _f.SetUp();
        director.OnBattbleEnd = () => _ends++;
        director.StartBattle();
        director.Show(true);
        return director;
    }

    [Fact]
    public void A_fighter_brought_to_zero_ends_the_fight_and_the_shown_fight_slows_to_a_tenth_for_two_real_seconds()
    {
        var director = Started();

        director.cocks[1]!.HP = 0;

        Assert.Equal((1, false, 0.1f), (_ends, director.IsPlay, Time.TimeScale));
        Assert.All(director.cocks, c => Assert.False(c!.IsPlaying));
        _f.Seconds(1.9);
        Assert.Equal(0.1f, Time.TimeScale);
        _f.Seconds(0.12);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_hidden_fight_ends_without_touching_the_time_scale()
    {
        var director = Started();
        director.Show(false);

        director.GameOver();

        Assert.Equal((1, 1f), (_ends, Time.TimeScale));
    }

    [Fact]
    public void A_killing_blow_on_the_last_strike_of_the_last_round_calls_the_end_handler_once()
    {
        var director = Started();
        director.attackRounds.Add(new AttackRound(1f, [new AttackData(1, 0, 5000)]));
        var struck = director.cocks[1]!;

        // The strike brings the enemy to 0, then the emptied round is dropped: two ends in a row.
        struck.HP -= 5000;
        director.attackRounds[0].AttackDatas.RemoveAt(0);
        director.NextAttackRound();

        Assert.Equal(1, _ends);
        Assert.Equal((uint)CockControl.CockState.Idle, struck.StateMachine!.CurrentID);
    }

    [Fact]
    public void Without_an_end_handler_the_fight_clears_its_render_texture_and_takes_the_view_and_the_director_with_it()
    {
        var director = Started();
        director.OnBattbleEnd = null;
        var view = director.UiView!;
        var target = director.renderCamera!.targetTexture!;

        director.GameOver();
        _f.Frame();

        Assert.Equal(ColorF.Clear, target.PendingClear);
        Assert.False(view.IsAlive);
        Assert.False(director.IsAlive);
        Assert.Same(director, SaBongControl.Instance);
        Assert.True(SaBongControl.Instance == null);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_end_handler_that_destroys_the_director_leaves_the_time_scale_at_one(bool immediately)
    {
        var director = Started();
        director.OnBattbleEnd = () =>
        {
            if (immediately)
            {
                EngineObject.DestroyImmediate(director.Node);
            }
            else
            {
                EngineObject.Destroy(director.Node);
            }
        };

        director.GameOver();
        _f.Frame();

        Assert.False(director.IsAlive);
        Assert.Equal(1f, Time.TimeScale);
        _f.Seconds(3);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void An_end_handler_that_sets_the_next_fight_up_at_once_ends_the_slow_motion_with_the_old_fight()
    {
        var director = Started();
        director.OnBattbleEnd = () => director.ResetGame(1, 2, 4);

        director.GameOver();

        Assert.Equal(1f, Time.TimeScale);
        Time.TimeScale = 2f;
        _f.Seconds(3);
        Assert.Equal(2f, Time.TimeScale);
    }

    [Fact]
    public void The_last_round_dropped_ends_the_fight()
    {
        var director = Started();
        director.attackRounds.Add(new AttackRound(1f, [new AttackData(1, 0, 1)]));
        director.attackRounds.Add(new AttackRound(3f, [new AttackData(2, 0, 1)]));

        director.NextAttackRound();
        Assert.Equal(0, _ends);
        director.NextAttackRound();

        Assert.Equal(1, _ends);
    }

    [Fact]
    public void A_head_round_without_strikes_is_passed_over_with_both_fighters_landing_and_no_draw()
    {
        var director = Started();
        director.attackRounds.Add(new AttackRound(0f, []));
        director.attackRounds.Add(new AttackRound(5f, [new AttackData(1, 0, 10)]));
        var machines = director.cocks.Select(c => c!.StateMachine!).ToArray();
        machines[0].ChangeState((uint)CockControl.CockState.FightAttak);
        machines[1].ChangeState((uint)CockControl.CockState.FightAttak);

        _f.Frame(0.02);

        Assert.Equal(5f, Assert.Single(director.attackRounds).time);
        Assert.All(machines, m => Assert.Equal((uint)CockControl.CockState.FightLand, m.CurrentID));
        Assert.Equal(0, _ends);
        Assert.True(director.IsPlay);
        // The landing states' streams are where their seeds left them (FightLand registers ninth).
        for (int slot = 0; slot < 2; slot++)
        {
            var landing = (Game.SaBong.FSM.BaseState)machines[slot].GetState((uint)CockControl.CockState.FightLand)!;
            Assert.Equal(FightFixture.StateStream(FightFixture.DefaultSeed, slot, 8).value, landing.Randomf.value);
        }
    }
}
