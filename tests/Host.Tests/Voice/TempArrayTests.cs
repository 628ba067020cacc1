using Quillmark.VoIP;

namespace Host.Tests.Voice;

public sealed class TempArrayTests
{
    // Lengths no other test borrows, so the pools start empty whatever ran before.
    [Fact]
    public void A_given_back_array_comes_back_with_its_old_contents_and_only_for_its_own_length()
    {
        var first = TempArray<float>.Obtain(3201);
        Assert.All(first, v => Assert.Equal(0f, v));
        first[0] = 0.5f;
        first[3200] = -0.25f;

        TempArray<float>.Release(first);
        var other = TempArray<float>.Obtain(1601);
        var again = TempArray<float>.Obtain(3201);

        Assert.NotSame(first, other);
        Assert.Same(first, again);
        Assert.Equal(0.5f, again[0]);
        Assert.Equal(-0.25f, again[3200]);
    }

    [Fact]
    public void Arrays_of_one_length_come_out_in_the_order_they_were_given_back()
    {
        var a = TempArray<short>.Obtain(3202);
        var b = TempArray<short>.Obtain(3202);
        TempArray<short>.Release(a);
        TempArray<short>.Release(b);

        Assert.Same(a, TempArray<short>.Obtain(3202));
        Assert.Same(b, TempArray<short>.Obtain(3202));
        Assert.NotSame(a, TempArray<short>.Obtain(3202));
    }

    [Fact]
    public void An_array_of_a_length_never_obtained_is_refused_and_no_pool_is_made_for_it()
    {
        Assert.Throws<KeyNotFoundException>(() => TempArray<int>.Release(new int[7]));
        Assert.Throws<KeyNotFoundException>(() => TempArray<int>.Release(new int[7]));

        var fresh = TempArray<int>.Obtain(7);
        Assert.Empty(TempArray<int>.getPool(7));
        TempArray<int>.Release(fresh);
        Assert.Single(TempArray<int>.getPool(7));
    }
}
