using Platform.Engine;

namespace Platform.Tests.Engine;

/// <summary>
/// The engine's generator is frozen: every client replays a fight from the same seed, so these
/// golden values (worked out apart from this code, from the generator's definition) must hold.
/// </summary>
public sealed class XorShift128Tests
{
    [Fact]
    public void A_seed_expands_into_four_words_and_steps_to_the_golden_values()
    {
        var g = XorShift128.FromSeed(12345);

        Assert.Equal(new XorShift128(0x3039, 0x7770877E, 0x3459E2B7, 0x28CB6134), g);
        Assert.Equal(new uint[] { 692788716, 3673367756, 558115199, 1391799970 }, new[] { g.Next(), g.Next(), g.Next(), g.Next() });
    }

    [Fact]
    public void Integer_and_float_draws_give_the_golden_values()
    {
        var g = XorShift128.FromSeed(12345);

        var ints = new[] { g.Range(0, 100), g.Range(0, 100), g.Range(0, 100), g.Range(0, 100), g.Range(0, 100) };
        var floats = new[] { g.Value(), g.Value(), g.Value() };
        var ranged = new[] { g.Range(-1f, 3f), g.Range(-1f, 3f) };

        Assert.Equal(new[] { 16, 56, 99, 70, 89 }, ints);
        Assert.Equal(new[] { 0.4250642657279968f, 0.45099562406539917f, 0.5158904194831848f }, floats);
        Assert.Equal(new[] { 0.4146968126296997f, -0.6015366911888123f }, ranged);
    }

    [Fact]
    public void A_negative_seed_keeps_its_bits_and_bounds_the_wrong_way_round_count_down()
    {
        var g = XorShift128.FromSeed(-7);

        Assert.Equal(new XorShift128(0xFFFFFFF9, 0x0BCB3E3E, 0x4730BC77, 0x865709F4), g);
        Assert.Equal(new[] { -1, -1, -1, -1, -2, -2, -1, -1 }, Enumerable.Range(0, 8).Select(_ => g.Range(-1, -3)));
    }

    [Theory]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(-5, 5)]
    [InlineData(1000000, int.MaxValue)]
    public void Integer_draws_stay_within_their_bounds_even_across_the_whole_range(int min, int max)
    {
        var g = XorShift128.FromSeed(99);
        for (int i = 0; i < 20000; i++)
        {
            int v = g.Range(min, max);
            Assert.InRange(v, min, max - 1);
        }
    }

    [Fact]
    public void Equal_bounds_answer_the_bound_and_still_take_a_step()
    {
        var g = XorShift128.FromSeed(3);
        var twin = XorShift128.FromSeed(3);

        Assert.Equal(4, g.Range(4, 4));
        Assert.Equal(1f, g.Range(1f, 1f));
        twin.Next();
        twin.Next();
        Assert.Equal(twin, g);
    }

    [Fact]
    public void The_global_generator_is_the_same_generator_and_its_state_can_be_borrowed()
    {
        EngineRandom.InitState(12345);
        Assert.Equal(XorShift128.FromSeed(12345), EngineRandom.State);
        Assert.Equal(16, EngineRandom.Range(0, 100));

        var saved = EngineRandom.State;
        float a = EngineRandom.value;
        EngineRandom.State = saved;
        Assert.Equal(a, EngineRandom.value);
    }
}
