/*
 * Pins the seeded random stream that the fight draws from. The tests compare a Randomf with fixed
 * numbers, with a twin stepped alongside it, or with a run made undisturbed, so a change in how
 * many steps a draw takes shows up as well as a change in its values.
 */
using Game.SaBong;
using Platform.Engine;

namespace Host.Tests.Games.Cockfight;

/// <summary>The fight's seeded streams: their own state, apart from the global generator and each other.</summary>
public sealed class RandomfTests
{
    [Fact]
    public void A_stream_draws_the_generator_golden_values_for_its_seed()
    {
        var stream = new Randomf(12345);

        Assert.Equal(16, stream.Range(0, 100));
        Assert.Equal(56, stream.Range(0, 100));
        var twin = XorShift128.FromSeed(12345);
        // Each integer Range above used one step of the generator, so two steps bring the twin
        // level before the third values are compared.
        twin.Next();
        twin.Next();
        Assert.Equal(twin.Value(), stream.value);
    }

    [Fact]
    public void Interleaved_global_and_other_stream_draws_change_neither_a_stream_nor_the_global_generator()
    {
        var alone = new Randomf(42);
        var expected = Enumerable.Range(0, 50).Select(_ => alone.Range(0f, 1f)).ToArray();
        EngineRandom.InitState(9);
        var globalAlone = Enumerable.Range(0, 50).Select(_ => EngineRandom.Range(0, 1000)).ToArray();

        EngineRandom.InitState(9);
        var stream = new Randomf(42);
        var other = new Randomf(42);
        var drawn = new float[50];
        var global = new int[50];
        for (int i = 0; i < 50; i++)
        {
            global[i] = EngineRandom.Range(0, 1000);
            // This stream has the same seed as the one under test, so any state shared between
            // them would shift the drawn values.
            other.Range(5, 9);
            drawn[i] = stream.Range(0f, 1f);
        }

        Assert.Equal(expected, drawn);
        Assert.Equal(globalAlone, global);
    }

    [Fact]
    public void The_seed_draw_never_answers_its_maximum()
    {
        var stream = new Randomf(1);
        for (int i = 0; i < 100000; i++)
        {
            // InRange includes both ends, so its upper limit is one below the maximum passed to
            // Range.
            Assert.InRange(stream.Range(1000000, 2147483647), 1000000, 2147483646);
        }
    }

    [Fact]
    public void A_float_draw_with_both_bounds_1_answers_1_and_advances()
    {
        var stream = new Randomf(5);
        var twin = new Randomf(5);

        Assert.Equal(1f, stream.Range(1f, 1f));
        // An ordinary draw takes one step; equal values afterwards show that the draw with equal
        // bounds took one too.
        twin.Range(0, 2);
        Assert.Equal(twin.value, stream.value);
    }
}
