using Norvale.TCP;

namespace Host.Tests.Net;

public sealed class StreamReadTests
{
    [Fact]
    public void ReadExactly_gathers_the_amount_over_many_short_reads()
    {
        var stream = new ChunkedStream(new byte[] { 1, 2, 3, 4, 5 }, 1, 2);
        var buffer = new byte[4];

        Assert.True(NetworkStreamExtensions.ReadExactly(stream, buffer, 4));
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, buffer);
        Assert.Equal(3, stream.Reads);
    }

    [Theory]
    [InlineData(3, 4, false)]
    [InlineData(0, 1, false)]
    [InlineData(0, 0, true)]
    [InlineData(0, -1, true)]
    public void ReadExactly_fails_on_a_stream_that_ends_and_needs_nothing_for_nothing(int available, int amount, bool expected)
    {
        var stream = new ChunkedStream(new byte[available]);
        Assert.Equal(expected, NetworkStreamExtensions.ReadExactly(stream, new byte[8], amount));
        if (amount <= 0)
        {
            Assert.Equal(0, stream.Reads);
        }
    }

    [Fact]
    public void An_IO_error_reads_as_nothing_and_other_errors_pass()
    {
        var buffer = new byte[4];
        Assert.Equal(0, new RecordingStream(new IOException("reset")).ReadSafely(buffer, 0, 4));
        Assert.False(NetworkStreamExtensions.ReadExactly(new RecordingStream(new IOException("reset")), buffer, 4));
        Assert.Throws<InvalidOperationException>(() => new RecordingStream(new InvalidOperationException()).ReadSafely(buffer, 0, 4));
    }
}
