using System.Numerics;
using Game.SaBong;
using Host.Games.Cockfight;
using AttackData = Game.SaBong.SaBongControl.AttackData;
using AttackRound = Game.SaBong.SaBongControl.AttackRound;
using State = Game.SaBong.CockControl.CockState;

namespace Host.Tests.Games.Cockfight;

/// <summary>The leap, the strikes and what follows them, state by state on fixed steps of 0.02 s.</summary>
public sealed class ExchangeTests : IDisposable
{
    readonly FightFixture _f = new();

    public void Dispose() => _f.Dispose();

    SaBongControl Started(params AttackData[] strikes)
    {
        var director = _f.SetUp();
        director.OnBattbleEnd = () => { };
        director.StartBattle();
        director.Show(true);
        director.attackRounds.Clear();
        if (strikes.Length > 0)
        {
            director.attackRounds.Add(new AttackRound(0f, strikes.ToList()));
        }
        return director;
    }

    static State StateOf(CockControl cock) => (State)cock.StateMachine!.CurrentID;

    [Fact]
    public void The_leap_lands_both_fighters_at_once_on_the_initiators_time_plus_a_tenth()
    {
        var director = Started(new AttackData(1, 0, 10));
        var (first, second) = (director.cocks[0]!, director.cocks[1]!);
        // Held in Seek without walking: the leap starts from where they stand, 6 units apart.
        var d = second.Node.LocalPosition - first.Node.LocalPosition;
        var stream = FightFixture.StateStream(FightFixture.DefaultSeed, 0, 4);
        float r = stream.Range(0.5f * d.Length(), d.Length() + 1f);
        float initiator = Math.Clamp(r / 5f, 0.4f, 0.8f);
        float start = director.playTime;

        first.StateMachine!.ChangeState((uint)State.FightJump);
        Assert.Equal(State.FightJump, StateOf(second));
        float met = float.NaN;
        for (int i = 0; i < 100 && float.IsNaN(met); i++)
        {
            _f.Frame(0.02);
            if (StateOf(first) != State.FightJump)
            {
                met = director.playTime;
                Assert.Equal(State.FightAttak, StateOf(second));
            }
        }

        Assert.Equal(State.FightAttak, StateOf(first));
        Assert.InRange(met - start, initiator + 0.1f - 1e-4f, initiator + 0.1f + 0.02f + 1e-4f);
    }

    [Fact]
    public void Three_strikes_of_one_fighter_come_a_tenth_apart_then_both_leave_the_exchange()
    {
        var director = Started(new AttackData(1, 0, 10), new AttackData(1, 0, 20), new AttackData(1, 0, 30));
        director.attackRounds.Add(new AttackRound(99f, [new AttackData(2, 0, 1)]));
        var (first, second) = (director.cocks[0]!, director.cocks[1]!);
        first.StateMachine!.ChangeState((uint)State.FightAttak);
        second.StateMachine!.ChangeState((uint)State.FightAttak);
        var hits = new List<(float Time, int Hp)>();
        int hp = second.HP;

        for (int i = 0; i < 40; i++)
        {
            _f.Frame(0.02);
            if (second.HP != hp)
            {
                hp = second.HP;
                hits.Add((director.playTime, hp));
            }
        }

        Assert.Equal([990, 970, 940], hits.Select(h => h.Hp));
        Assert.Equal(0.1f, hits[1].Time - hits[0].Time, 0.001f);
        Assert.Equal(0.1f, hits[2].Time - hits[1].Time, 0.001f);
        Assert.Equal(State.FightLand, StateOf(first));
        Assert.Contains(StateOf(second), new[] { State.FightLand, State.FightHitFall });
        Assert.Equal(99f, Assert.Single(director.attackRounds).time);
        Assert.Contains(FightEffects.Hit, _f.Content.Loads);
        Assert.Contains(FightEffects.HitEnd, _f.Content.Loads);
    }

    [Fact]
    public void A_killing_blow_ends_the_fight_at_once_the_striker_lands_in_idle_and_the_loser_falls_then_dies()
    {
        int ends = 0;
        var director = Started(new AttackData(2, 0, 1000), new AttackData(2, 0, 5));
        director.OnBattbleEnd = () => ends++;
        var (first, second) = (director.cocks[0]!, director.cocks[1]!);
        first.StateMachine!.ChangeState((uint)State.FightAttak);
        second.StateMachine!.ChangeState((uint)State.FightAttak);

        for (int i = 0; i < 20 && first.HP > 0; i++)
        {
            _f.Frame(0.02);
        }

        Assert.Equal((1, false), (ends, director.IsPlay));
        Assert.Equal(State.FightLand, StateOf(second));
        Assert.Equal(State.FightHitFall, StateOf(first));
        // Out of the two real seconds of slow motion, then the fall (0.3 s) and 1.2 s on the ground.
        _f.Seconds(2.1, 1.0 / 30);
        _f.Seconds(1.6, 1.0 / 30);
        Assert.Equal(State.Death, StateOf(first));
        Assert.Equal(State.Idle, StateOf(second));
        Assert.Equal(1, ends);
    }

    [Theory]
    [InlineData((int)State.FightHitFall, 5.8f)]
    [InlineData((int)State.FightLand, 5.5f)]
    public void A_fall_or_hop_from_the_edge_stays_in_the_pit(int state, float limit)
    {
        var director = Started();
        var cock = director.cocks[0]!;
        // At the edge, facing the centre: falls and hops go backwards, outwards.
        cock.Node.LocalPosition = new Vector3(-5.4f, 0f, 0f);
        cock.Node.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        cock.StateMachine!.ChangeState((uint)CockControl.CockState.Idle);
        float farthest = 0f;

        cock.StateMachine.ChangeState((uint)state);
        for (int i = 0; i < 40; i++)
        {
            _f.Frame(0.02);
            var p = cock.Node.LocalPosition;
            farthest = MathF.Max(farthest, new Vector2(p.X, p.Z).Length());
        }

        Assert.InRange(farthest, 0f, limit + 1e-4f);
    }

    [Fact]
    public void A_run_that_starts_within_two_units_leaps_at_once_without_dust_after_its_one_draw()
    {
        var director = Started(new AttackData(1, 0, 10));
        var (first, second) = (director.cocks[0]!, director.cocks[1]!);
        first.Node.LocalPosition = new Vector3(-0.7f, 0f, 0f);
        second.Node.LocalPosition = new Vector3(0.7f, 0f, 0f);
        var run = (Game.SaBong.FSM.BaseState)first.StateMachine!.GetState((uint)State.FightMove)!;
        var expected = FightFixture.StateStream(FightFixture.DefaultSeed, 0, 3);
        _ = expected.value;

        first.StateMachine.ChangeState((uint)State.FightMove);

        Assert.Equal((State.FightJump, State.FightJump), (StateOf(first), StateOf(second)));
        Assert.DoesNotContain(FightEffects.Run, _f.Content.Loads);
        Assert.Equal(expected.value, run.Randomf.value);
    }

    [Fact]
    public void Without_rounds_the_fighters_wander_in_the_pit_and_never_run()
    {
        var director = Started();
        var changes = new List<State>();
        foreach (var cock in director.cocks)
        {
            cock!.StateMachine!.BetweenSwitchStateCallBack = (_, to, _) => changes.Add((State)to.StateID);
        }
        float farthest = 0f;
        var start = director.cocks[0]!.Node.LocalPosition;
        bool moved = false;

        for (int i = 0; i < 600; i++)
        {
            _f.Frame(1.0 / 30);
            foreach (var cock in director.cocks)
            {
                farthest = MathF.Max(farthest, cock!.Node.LocalPosition.Length());
            }
            moved |= Vector3.Distance(start, director.cocks[0]!.Node.LocalPosition) > 0.5f;
        }

        Assert.Empty(changes);
        Assert.True(moved);
        Assert.InRange(farthest, 0f, 5.5f + 1e-3f);
    }

    [Fact]
    public void A_due_round_waits_for_an_enemy_not_in_seek_drawing_one_value_per_step()
    {
        var director = Started(new AttackData(1, 0, 10));
        var (first, second) = (director.cocks[0]!, director.cocks[1]!);
        second.StateMachine!.ChangeState((uint)State.Idle);
        var seek = (Game.SaBong.FSM.BaseState)first.StateMachine!.CurrentState!;

        for (int i = 0; i < 25; i++)
        {
            seek.OnUpdate();
        }

        Assert.Equal(State.Seek, StateOf(first));
        // The entry's decision (a walk: value, maybe a second, length, angle; or a pause's length), then one value per step.
        var expected = FightFixture.StateStream(FightFixture.DefaultSeed, 0, 1);
        if (expected.value < 0.5f)
        {
            if (expected.value < 0.3f)
            {
                _ = expected.value;
            }
            _ = expected.Range(-1f, 1f);
            _ = expected.Range(-60, 60);
        }
        else
        {
            _ = expected.Range(0.5f, 1f);
        }
        for (int i = 0; i < 25; i++)
        {
            _ = expected.value;
        }
        Assert.Equal(expected.value, seek.Randomf.value);
    }
}
