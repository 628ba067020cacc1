using Quillmark.VoIP;

namespace Host.Tests.Voice;

public sealed class BigArrayTests
{
    [Fact]
    public void Elements_are_reached_below_the_length_only_and_resizing_within_the_storage_keeps_it()
    {
        var block = new BigArray<float>(1024, 0);
        Assert.Equal(0, block.Length);
        Assert.Throws<IndexOutOfRangeException>(() => block[0]);

        block.Resize(320);
        block[319] = 0.5f;

        Assert.Equal(0.5f, block[319]);
        Assert.Throws<IndexOutOfRangeException>(() => block[320]);
        Assert.Throws<IndexOutOfRangeException>(() => block[-1]);
        Assert.Equal(1024, block.Items.Length);
    }

    [Fact]
    public void Growing_past_the_storage_doubles_the_new_length_and_keeps_the_values()
    {
        var block = new BigArray<float>(1024, 1024);
        block[1023] = 7f;

        block.Resize(2000);

        Assert.Equal(4000, block.Items.Length);
        Assert.Equal(7f, block[1023]);
        block.Resize(10);
        Assert.Equal(4000, block.Items.Length);
    }

    [Fact]
    public void A_length_past_the_storage_still_refuses_elements_outside_the_storage()
    {
        var block = new BigArray<int>(4, 10);

        Assert.Equal(10, block.Length);
        Assert.Throws<IndexOutOfRangeException>(() => block[5]);
    }

    [Fact]
    public void Copies_count_bytes_against_the_whole_storage_and_may_overlap()
    {
        var block = new BigArray<float>(8, 0);
        block.CopyFrom([1f, 2f, 3f, 4f, 5f, 6f], 0, 0, 6 * sizeof(float));
        var into = new float[8];

        block.CopyTo(0, into, 0, 16);
        Assert.Equal(new float[] { 1, 2, 3, 4, 0, 0, 0, 0 }, into);

        // Past the length (0) but inside the storage, and onto itself shifted by one sample.
        var same = new BigArray<float>(8, 0);
        same.CopyFrom([1f, 2f, 3f, 4f], 0, 0, 16);
        same.CopyTo(0, same, 4, 16);
        Assert.Equal(new float[] { 1, 1, 2, 3, 4, 0, 0, 0 }, same.Items);
    }

    public static TheoryData<string, Type> RefusedCopies => new()
    {
        { "missing source", typeof(ArgumentNullException) },
        { "missing destination", typeof(ArgumentNullException) },
        { "negative offset", typeof(ArgumentOutOfRangeException) },
        { "negative length", typeof(ArgumentOutOfRangeException) },
        { "past the destination", typeof(ArgumentException) },
        { "past the source", typeof(ArgumentException) },
        { "not a number type", typeof(ArgumentException) },
    };

    [Theory]
    [MemberData(nameof(RefusedCopies))]
    public void A_copy_out_of_bounds_or_of_a_type_that_is_not_a_number_fails_and_copies_nothing(string copy, Type error)
    {
        var block = new BigArray<float>(4, 4);
        block.CopyFrom([1f, 2f, 3f, 4f], 0, 0, 16);
        var into = new float[4];

        Action act = copy switch
        {
            "missing source" => () => block.CopyFrom(null!, 0, 0, 4),
            "missing destination" => () => block.CopyTo(0, (float[])null!, 0, 4),
            "negative offset" => () => block.CopyTo(-4, into, 0, 4),
            "negative length" => () => block.CopyTo(0, into, 0, -4),
            "past the destination" => () => block.CopyTo(0, into, 4, 16),
            "past the source" => () => block.CopyFrom(new float[2], 0, 0, 16),
            _ => () => new BigArray<string>(2, 2).CopyTo(0, new string[2], 0, 1),
        };

        Assert.IsType(error, Record.Exception(act));
        Assert.Equal(new float[4], into);
        Assert.Equal(new float[] { 1, 2, 3, 4 }, block.Items);
    }
}
