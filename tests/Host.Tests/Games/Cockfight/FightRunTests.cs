using Game.SaBong;
using Platform.Engine;
using Platform.Scripting;
using AttackData = Game.SaBong.SaBongControl.AttackData;
using State = Game.SaBong.CockControl.CockState;

namespace Host.Tests.Games.Cockfight;

/// <summary>Whole fights on the fixed clock (frames of 1/30 s, fixed steps of 0.02 s), from the set-up to the end handler and after.</summary>
public sealed class FightRunTests : IDisposable
{
    const double FrameSeconds = 1.0 / 30;

    // The sample knock-out: fighter 1 wins with its third strike on fighter 2 (300 + 200 + 600 > 1000).
    static readonly AttackData[] KnockOut = [new(1, 0, 300), new(2, 1, 250), new(1, 2, 200), new(2, 0, 150), new(1, 3, 600)];

    // The sample time-out: four light strikes over 40 seconds, both fighters standing at the end.
    static readonly AttackData[] TimeOut = [new(1, 0, 100), new(2, 1, 120), new(1, 0, 80), new(2, 2, 90)];

    // A longer knock-out, for a late join whose reveal comes well before the end: fighter 2 wins.
    static readonly AttackData[] LongKnockOut =
    [
        new(1, 0, 120), new(2, 1, 150), new(1, 2, 90), new(2, 0, 200), new(2, 3, 110),
        new(1, 1, 140), new(2, 2, 180), new(1, 0, 60), new(2, 1, 230), new(2, 3, 300),
    ];

    // The trace of the sample knock-out with FightFixture.DefaultSeed, frames of 1/30 s and fixed
    // steps of 0.02 s from the fixture's set-up on, to 3 seconds after the end handler.
    const string KnockOutHash30FpsFixed50Hz = "be3c2887a7c81c28ab128d582c52aa3990373dd359cfa9fbead257a5a5a79869";

    FightFixture _f = new();
    int _ends;

    public void Dispose() => _f.Dispose();

    SaBongControl Fight(AttackData[] strikes, int win, float battleTime, int seed = FightFixture.DefaultSeed)
    {
        var director = _f.SetUp(seed);
        director.OnBattbleEnd = () => _ends++;
        director.BattleResult = win;
        director.EndTime = battleTime;
        director.InitAttackList(strikes.ToList(), battleTime, win == SaBongControl.TimeOutResult);
        return director;
    }

    // Frames until the end handler has run, then the given seconds more; answers the frames to the end.
    int RunToEnd(double after = 3, int limit = 3000)
    {
        int frames = 0;
        while (_ends == 0 && frames < limit)
        {
            _f.Frame(FrameSeconds);
            frames++;
        }
        Assert.True(_ends > 0, $"no end after {frames} frames");
        for (int i = 0; i < (int)Math.Round(after / FrameSeconds); i++)
        {
            _f.Frame(FrameSeconds);
        }
        return frames;
    }

    // A fight on an engine of its own, so nothing of an earlier run (its nodes, its clock's phase) reaches it.
    (string Hash, List<(int Step, int Struck, int Damage)> Strikes, int[] Hp) Run(AttackData[] strikes, int win, float time, int seed)
    {
        _f.Dispose();
        _f = new FightFixture();
        _ends = 0;
        var director = Fight(strikes, win, time, seed);
        using var trace = new FightTrace(_f.Host, director);
        director.StartBattle();
        director.Show(true);
        RunToEnd();
        return (trace.Hash, trace.Strikes, [director.cocks[0]!.HP, director.cocks[1]!.HP]);
    }

    [Fact]
    public void A_knock_out_strikes_in_order_ends_once_and_leaves_the_winner_idle_and_the_loser_dead()
    {
        var director = Fight(KnockOut, 1, 30);
        int rounds = director.attackRounds.Count;
        using var trace = new FightTrace(_f.Host, director);
        director.StartBattle();
        director.Show(true);

        // Past the two real seconds of slow motion and the winner's hop back.
        RunToEnd(after: 5);

        // Fighter 1 (slot 0) struck 300, 200, 600; fighter 2 struck 250, 150; in table order.
        Assert.Equal([(1, 300), (0, 250), (1, 200), (0, 150), (1, 600)], trace.Strikes.Select(s => (s.Struck, s.Damage)));
        Assert.Equal((1, false), (_ends, director.IsPlay));
        Assert.Equal((600, -100), (director.cocks[0]!.HP, director.cocks[1]!.HP));
        Assert.Equal(State.Idle, (State)director.cocks[0]!.StateMachine!.CurrentID);
        Assert.Equal(State.Death, (State)director.cocks[1]!.StateMachine!.CurrentID);
        // The loser was knocked down before it died, and every exchange began with a run or a leap.
        Assert.Contains(trace.Changes, c => c.Slot == 1 && c.To == State.FightHitFall);
        Assert.Equal(rounds, trace.Changes.Count(c => c.Slot == 0 && c.To == State.FightAttak));
        Assert.Equal(rounds, trace.Changes.Count(c => c.To == State.FightMove));
        Assert.All(director.cocks, c => Assert.InRange(c!.Node.LocalPosition.Length(), 0f, 5.8f + 1e-4f));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_time_out_uses_every_round_ends_once_and_both_fighters_go_back_to_wandering()
    {
        var director = Fight(TimeOut, SaBongControl.TimeOutResult, 40);
        float last = director.attackRounds[^1].time;
        using var trace = new FightTrace(_f.Host, director);
        director.StartBattle();
        director.Show(true);

        RunToEnd(after: 4);

        Assert.Equal([100, 120, 80, 90], trace.Strikes.Select(s => s.Damage));
        Assert.Equal((1, 0), (_ends, director.attackRounds.Count));
        Assert.True(director.playTime > last);
        Assert.Equal((790, 820), (director.cocks[0]!.HP, director.cocks[1]!.HP));
        Assert.All(director.cocks, c => Assert.Equal(State.Seek, (State)c!.StateMachine!.CurrentID));
    }

    [Fact]
    public void The_same_seed_and_table_give_the_same_trace_and_the_sample_gives_the_checked_in_hash()
    {
        var first = Run(KnockOut, 1, 30, FightFixture.DefaultSeed);
        var again = Run(KnockOut, 1, 30, FightFixture.DefaultSeed);
        var other = Run(KnockOut, 1, 30, FightFixture.DefaultSeed + 1);

        Assert.Equal(first.Hash, again.Hash);
        Assert.NotEqual(first.Hash, other.Hash);
        Assert.Equal(KnockOutHash30FpsFixed50Hz, first.Hash);
    }

    [Fact]
    public void A_late_join_strikes_hits_and_ends_as_the_on_time_fight_is_revealed_within_a_step_and_exit_leaves_the_time_scale_at_one()
    {
        var onTime = Run(LongKnockOut, 2, 45, FightFixture.DefaultSeed);

        _f.Dispose();
        _f = new FightFixture();
        _ends = 0;
        var director = Fight(LongKnockOut, 2, 45);
        director.OnBattbleEnd = () =>
        {
            _ends++;
            director.Exit();
        };
        using var trace = new FightTrace(_f.Host, director);
        float revealedAt = float.NaN;
        void OnStep(double _)
        {
            if (float.IsNaN(revealedAt) && director.IsShown)
            {
                revealedAt = director.playTime;
            }
        }
        _f.Host.FixedStepped += OnStep;
        try
        {
            director.StartBattle(10, 15);
            RunToEnd(after: 2);
        }
        finally
        {
            _f.Host.FixedStepped -= OnStep;
        }

        Assert.Equal(onTime.Strikes.Select(s => (s.Struck, s.Damage)), trace.Strikes.Select(s => (s.Struck, s.Damage)));
        Assert.Equal((onTime.Hp[0], onTime.Hp[1]), (director.cocks[0]!.HP, director.cocks[1]!.HP));
        Assert.Equal(1, _ends);
        Assert.Equal(State.Death, (State)director.cocks[0]!.StateMachine!.CurrentID);
        Assert.InRange(revealedAt, 10f / 14f + 10f, 10f / 14f + 10f + 0.02f + 1e-4f);
        Assert.True(trace.Strikes[0].Step * 0.02f < revealedAt, "the first strike came before the reveal, while catching up");
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(director.IsShown);
    }

    [Fact]
    public void A_fight_ended_by_a_script_in_mid_leap_leaves_both_fighters_standing_in_idle()
    {
        var director = Fight(KnockOut, 1, 30);
        using var trace = new FightTrace(_f.Host, director);
        director.StartBattle();
        director.Show(true);
        for (int i = 0; i < 600 && !trace.Changes.Any(c => c.To == State.FightJump); i++)
        {
            _f.Frame(FrameSeconds);
        }
        Assert.All(director.cocks, c => Assert.Equal(State.FightJump, (State)c!.StateMachine!.CurrentID));

        director.GameOver();
        _f.Seconds(4, FrameSeconds);

        Assert.All(director.cocks, c => Assert.Equal(State.Idle, (State)c!.StateMachine!.CurrentID));
        Assert.DoesNotContain(trace.Changes, c => c.To == State.FightAttak);
        // Down from the leap all the same: the sinking move is not a state change.
        Assert.All(director.cocks, c => Assert.InRange(c!.Node.LocalPosition.Y, -0.05f, 0.05f));
    }

    [Fact]
    public void A_script_sets_the_fight_up_starts_it_and_receives_its_end()
    {
        _f.Scene();
        _ = typeof(SaBongControl);
        using var lua = new LuaState(new LuaStateOptions { RegisterAllClasses = true });
        lua.DoString("""
            local Director = Game.SaBong.SaBongControl
            local d = Director.Instance
            watcher = { ends = 0 }
            function watcher:OnEnd() self.ends = self.ends + 1 end
            d.OnBattbleEnd = Director.OnBattbleEndDelegate(watcher.OnEnd, watcher)
            d:ResetGame(1, 2, 20240601)
            d:InitCockData(0, 1000, 1, 2, 1)
            d:InitCockData(1, 1000, 1, 2, 1)
            length = d:InitAttackList({ win = 1, battleTime = 30, battleResult = {
              { attackId = 1, attackPlace = 0, damage = 300 }, { attackId = 2, attackPlace = 1, damage = 250 },
              { attackId = 1, attackPlace = 2, damage = 200 }, { attackId = 2, attackPlace = 0, damage = 150 },
              { attackId = 1, attackPlace = 3, damage = 600 } } })
            d:PlayBattleEnterAnim()
            d:StartBattle()
            d:Show(true)
            """);
        var director = _f.Director;

        int frames = 0;
        while (lua.DoString("return watcher.ends")[0] is double ends && ends == 0 && frames < 3000)
        {
            _f.Frame(FrameSeconds);
            frames++;
        }

        Assert.Equal(1.0, lua.DoString("return watcher.ends")[0]);
        Assert.Equal(false, lua.DoString("return Game.SaBong.SaBongControl.Instance.IsPlay")[0]);
        Assert.Equal(-100, director.cocks[1]!.HP);
        Assert.True(_f.Log.Contains(LogType.Log, "： Attack"));
    }
}
