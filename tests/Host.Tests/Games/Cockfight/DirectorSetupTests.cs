using System.Numerics;
using Game.SaBong;
using Platform.Engine;
using Platform.Tweening;

namespace Host.Tests.Games.Cockfight;

/// <summary>Setting a fight up: the fighter slots, the seeds every stream is drawn from, the lights, the fighters' data.</summary>
public sealed class DirectorSetupTests : IDisposable
{
    const string Cock1 = "Assets/SaBong/Art/Prefabs/Cocks/Cock_1.prefab";
    const string Cock2 = "Assets/SaBong/Art/Prefabs/Cocks/Cock_2.prefab";
    const string Cock3 = "Assets/SaBong/Art/Prefabs/Cocks/Cock_3.prefab";

    readonly FightFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ResetGame_keeps_a_slot_whose_fighter_has_the_id_and_reloads_one_that_differs()
    {
        _f.Content.Add(Cock3, File.ReadAllText(Path.Combine(SampleFightContent.SampleFolder, Cock2)));
        var director = _f.SetUp();
        var first = director.cocks[0]!;
        var second = director.cocks[1]!;
        first.Node.LocalPosition = new Vector3(1, 0, 1);
        _f.Content.Loads.Clear();

        director.ResetGame(1, 3, 5);
        _f.Frame();

        Assert.Same(first, director.cocks[0]);
        Assert.Equal(new Vector3(-3, 0, 0), first.Node.LocalPosition);
        Assert.False(second.IsAlive);
        Assert.False(second.Hpbar!.IsAlive);
        Assert.Equal(3, director.cocks[1]!.Id);
        Assert.Equal(new[] { Cock3, CockControl.HpBarPath }, _f.Content.Loads);
        Assert.Same(director.Node, director.cocks[1]!.Node.Parent);
    }

    [Fact]
    public void The_seed_gives_the_fighters_seeds_then_two_draws_per_light_and_the_schedule_continues_the_stream()
    {
        const int seed = 31337;
        var director = _f.SetUp(seed);
        var expected = new Randomf(seed);
        int seed0 = expected.Range(1000000, int.MaxValue);
        int seed1 = expected.Range(1000000, int.MaxValue);
        var lights = new List<(int Angle, int Period)>();
        for (int i = 0; i < director.effectLights.Length; i++)
        {
            lights.Add((expected.Range(30, 60), expected.Range(4, 9)));
        }

        Assert.Equal(2, lights.Count);
        Assert.Equal(expected.Range(0, int.MaxValue), director.Stream!.Range(0, int.MaxValue));
        // Each fighter's own stream is the one its seed makes: its ten state seeds come first.
        var fighter0 = new Randomf(seed0);
        var fighter1 = new Randomf(seed1);
        for (int i = 0; i < 10; i++)
        {
            fighter0.Range(1000000, int.MaxValue);
            fighter1.Range(1000000, int.MaxValue);
        }
        fighter0.Range(0f, 1f);
        fighter1.Range(0f, 1f);
        Assert.Equal(fighter0.value, director.cocks[0]!.Stream!.value);
        Assert.Equal(fighter1.value, director.cocks[1]!.Stream!.value);
        // The lights swing to their drawn angles, yoyo, forever.
        _f.Seconds(lights[0].Period);
        Assert.Equal(lights[0].Angle, director.effectLights[0].LocalEulerAngles.Z, 0.5f);
    }

    [Fact]
    public void Two_setups_with_one_seed_give_states_whose_streams_draw_alike()
    {
        var director = _f.SetUp(777);
        var states = Draws(director.cocks[0]!);

        director.ResetGame(1, 2, 777);

        Assert.Equal(states, Draws(director.cocks[0]!));
    }

    static float[] Draws(CockControl cock) => cock.StateMachine!.mStateDic.Values
        .OfType<Game.SaBong.FSM.BaseState>().Select(s => s.Randomf.Range(0f, 1f)).ToArray();

    [Fact]
    public void InitCockData_sets_the_fixed_speeds_whatever_it_is_given_and_stands_the_fighter_in_idle()
    {
        var director = _f.SetUp();

        director.InitCockData(0, 900, 7, 9, 4);

        var cock = director.cocks[0]!;
        Assert.Equal((900, 900, 1f, 0.5f, 2f), (cock.maxHp, cock.HP, cock.walkSpeed, cock.disabledSpeed, cock.runSpeed));
        Assert.Equal((uint)CockControl.CockState.Idle, cock.StateMachine!.CurrentID);
        Assert.True(cock.Animator!.GetBool("Idle"));
        Assert.Equal(0, cock.Animator.GetInteger("SpeedStep"));
    }

    [Theory]
    [InlineData(500, false)]
    [InlineData(499, true)]
    [InlineData(1, true)]
    public void A_fighter_below_half_its_hit_points_is_disabled_and_exactly_half_is_not(int hp, bool disabled)
    {
        var director = _f.SetUp(hp: 1000);
        var cock = director.cocks[1]!;

        cock.HP = hp;

        Assert.Equal(disabled, cock.IsDisabled);
        Assert.Equal(disabled, cock.Animator!.GetBool("Disabled"));
        Assert.Equal(hp / 1000f, cock.Hpbar!.Value);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void Hit_points_of_zero_or_less_are_refused_before_anything_changes(int hp)
    {
        var director = _f.SetUp(hp: 800);

        Assert.Throws<ArgumentOutOfRangeException>(() => director.InitCockData(0, hp, 1, 2, 1));

        Assert.Equal(800, director.cocks[0]!.HP);
        Assert.True(director.IsAlive);
    }

    [Theory]
    [InlineData(1f, 1, 1f)]
    [InlineData(2f, 2, 1f)]
    [InlineData(0f, 0, 1f)]
    [InlineData(-0.5f, 1, -1f)]
    public void Speed_sets_the_gait_and_the_direction_of_the_walk(float speed, int step, float direction)
    {
        var cock = _f.SetUp().cocks[0]!;

        cock.Speed = speed;

        Assert.Equal((step, direction), (cock.Animator!.GetInteger("SpeedStep"), cock.Animator.GetFloat("PlaySpeed")));
    }

    [Fact]
    public void ResetGame_ends_what_the_last_fight_left_pending_on_the_fighters()
    {
        var director = _f.SetUp();
        var cock = director.cocks[0]!;
        bool stale = false;
        Tweens.MoveBy(cock.Node, Vector3.One, 1f).OnComplete(() => stale = true);
        cock.HP = 300;

        director.ResetGame(1, 2, 9);
        _f.Seconds(3);

        Assert.False(stale);
        Assert.Equal(1f, cock.Hpbar!.hitSlider!.value);
    }

    [Fact]
    public void A_fighter_template_that_cannot_be_loaded_fails_ResetGame_before_any_fighter_is_set_up()
    {
        var director = _f.Scene();

        Assert.Throws<InvalidOperationException>(() => director.ResetGame(1, 42, 3));

        Assert.Null(director.cocks[1]);
        Assert.Null(director.Stream);
    }
}
