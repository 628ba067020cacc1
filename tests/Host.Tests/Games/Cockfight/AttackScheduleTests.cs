using Game.SaBong;
using AttackData = Game.SaBong.SaBongControl.AttackData;
using AttackRound = Game.SaBong.SaBongControl.AttackRound;

namespace Host.Tests.Games.Cockfight;

/// <summary>
/// The strikes spread over rounds. The golden schedules were worked out apart from this code, from
/// the scheduler's definition in single precision; every client must build exactly these.
/// </summary>
public sealed class AttackScheduleTests
{
    static readonly AttackData[] Seven =
    [
        new(1, 0, 120), new(2, 1, 90), new(1, 2, 150), new(1, 0, 60), new(2, 2, 200), new(2, 1, 75), new(1, 1, 180),
    ];

    static float Build(IReadOnlyList<AttackData> strikes, float time, bool isOutTime, Randomf stream, List<AttackRound> rounds) =>
        AttackSchedule.Build(strikes, time, isOutTime, 0.3f, 0.4f, 1, 3, stream, rounds);

    // A round as its time and its strikes in order, comparable by value.
    static (float Time, string Strikes)[] Shape(List<AttackRound> rounds) =>
        rounds.Select(r => (r.time, string.Join(" ", r.AttackDatas))).ToArray();

    static (float, string) Round(float time, params AttackData[] strikes) => (time, string.Join(" ", strikes));

    [Fact]
    public void Seven_strikes_for_one_seed_give_the_golden_rounds_and_leave_the_stream_where_every_client_has_it()
    {
        var stream = new Randomf(20240601);
        var rounds = new List<AttackRound>();

        float length = Build(Seven, 30f, false, stream, rounds);

        Assert.Equal(24.844327926635742f, length);
        Assert.Equal(
            new[]
            {
                Round(2.528217315673828f, Seven[0]),
                Round(5.060111999511719f, Seven[1]),
                Round(7.209723472595215f, Seven[2], Seven[3]),
                Round(16.671977996826172f, Seven[4], Seven[5]),
                Round(24.844327926635742f, Seven[6]),
            },
            Shape(rounds));
        Assert.Equal(4005357297u, NextWord(stream));
    }

    [Fact]
    public void A_time_out_fight_too_short_for_its_length_is_drawn_again_until_its_shares_run_out()
    {
        AttackData[] three = [new(1, 0, 100), new(2, 0, 100), new(1, 0, 100)];
        var stream = new Randomf(77);
        var rounds = new List<AttackRound>();

        float length = Build(three, 60f, true, stream, rounds);

        Assert.Equal(32.336952209472656f, length);
        Assert.Equal(new[] { 9.9185209274292f, 24.77718162536621f, 32.336952209472656f }, rounds.Select(r => r.time));
        Assert.Equal(1467380289u, NextWord(stream));
    }

    [Fact]
    public void Rounds_a_shortening_refit_leaves_without_strikes_are_dropped_and_the_draws_stay_as_they_were()
    {
        var twelve = Enumerable.Range(0, 12).Select(i => new AttackData(i % 3 == 0 ? 2 : 1, i % 4, 50 + i)).ToArray();
        var stream = new Randomf(2);
        var rounds = new List<AttackRound>();

        float length = Build(twelve, 12f, false, stream, rounds);

        Assert.Equal(12f, length);
        Assert.Equal(new[] { 7.829290390014648f, 10.726771354675293f, 12.828001022338867f, 15.360489845275879f, 17.74933433532715f }, rounds.Select(r => r.time));
        Assert.Equal(new[] { 4, 2, 1, 2, 3 }, rounds.Select(r => r.AttackDatas.Count));
        Assert.Equal(twelve, rounds.SelectMany(r => r.AttackDatas));
        Assert.Equal(2307855089u, NextWord(stream));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(99)]
    [InlineData(123456)]
    public void One_strike_makes_one_round_between_1_and_6_seconds_and_the_length_is_the_earlier_of_it_and_the_fight(int seed)
    {
        var rounds = new List<AttackRound>();

        float length = Build([new(1, 0, 10)], 3f, false, new Randomf(seed), rounds);

        var round = Assert.Single(rounds);
        Assert.InRange(round.time, 1f, 6f);
        Assert.Equal(Math.Min(round.time, 3f), length);
    }

    [Fact]
    public void A_schedule_that_already_fits_is_not_drawn_again()
    {
        // Both ends fit at once (first round after 1 s, so a time-out of 0.5 s is filled; 1000 s is
        // never exceeded): one pass each, the same rounds from the same stream.
        var outOfTime = new List<AttackRound>();
        var inTime = new List<AttackRound>();

        Build(Seven, 0.5f, true, new Randomf(31), outOfTime);
        Build(Seven, 1000f, false, new Randomf(31), inTime);

        Assert.Equal(Shape(inTime), Shape(outOfTime));
    }

    [Fact]
    public void A_fight_drawn_too_long_is_drawn_again_with_larger_batches()
    {
        var once = new List<AttackRound>();
        var fitted = new List<AttackRound>();

        Build(Seven, 1000f, false, new Randomf(31), once);
        float length = Build(Seven, 8f, false, new Randomf(31), fitted);

        Assert.NotEqual(Shape(once), Shape(fitted));
        Assert.True(fitted[^1].time < once[^1].time || length == 8f);
    }

    [Fact]
    public void No_strikes_are_refused_before_the_rounds_change()
    {
        var rounds = new List<AttackRound> { new(1f, [new(1, 0, 1)]) };

        Assert.Throws<ArgumentException>(() => Build([], 10f, false, new Randomf(1), rounds));
        Assert.Single(rounds);
    }

    // The stream's next raw step, read back through an integer draw over the whole 32-bit range
    // (exact for every step but 2^32 - 1).
    static uint NextWord(Randomf stream) => unchecked((uint)(stream.Range(int.MinValue, int.MaxValue) - int.MinValue));
}
