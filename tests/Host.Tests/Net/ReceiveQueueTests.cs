using Norvale.TCP;

namespace Host.Tests.Net;

/// <summary>The receive queue's bound: the reader stops at the limit and reads again below the low mark.</summary>
public sealed class ReceiveQueueTests
{
    // Each frame is delivered as 100 bytes of event: 52 frame bytes (head and 42-byte body) plus the
    // bookkeeping the queue counts per event.
    const int Body = 100 - ReceiveQueue.EventOverhead - PacketFrame.HeadSize;
    const int Frames = 30;

    static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(100);

    [Fact]
    public void Reading_stops_at_the_limit_and_goes_on_below_the_low_mark_with_every_frame_in_order()
    {
        var queue = new ReceiveQueue(limit: 1000, lowMark: 400);
        var stream = new ChunkedStream(FloodBytes(Frames));
        var reader = new Thread(() => Common.ReadFrames(0, stream, queue, Common.DefaultMaxMessageSize)) { IsBackground = true };
        reader.Start();

        // Connected (48 bytes) and nine frames stay under 1000; the tenth reaches it.
        Assert.True(SpinWait.SpinUntil(() => queue.Count == 11, TimeSpan.FromSeconds(3)));
        Assert.False(SpinWait.SpinUntil(() => queue.Count > 11, Quiet), "read on past the limit");
        Assert.True(queue.Bytes >= queue.Limit);

        var taken = new List<Message>();
        Take(queue, taken, 7);
        // 400 bytes are left: the low mark itself is not below it.
        Assert.Equal(400, queue.Bytes);
        Assert.False(SpinWait.SpinUntil(() => queue.Count > 4, Quiet), "read again before the queue went below the low mark");

        Take(queue, taken, 1);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (reader.IsAlive || queue.Count > 0)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), "the reader did not finish");
            Take(queue, taken, queue.Count);
            Assert.True(queue.Bytes < queue.Limit + 100);
        }

        Assert.Equal(EventType.Connected, taken[0].eventType);
        Assert.Equal(Enumerable.Range(0, Frames), taken.Skip(1).Select(m => BitConverter.ToInt32(m.data!, 2)));
        // The reader adds a frame only while under the limit, so the queue never holds more than one frame past it.
        Assert.InRange(queue.PeakBytes, 1000, 1000 + 100 - 1);
    }

    [Fact]
    public void Closing_the_queue_ends_a_reader_that_waits_for_room()
    {
        var queue = new ReceiveQueue(limit: 1000, lowMark: 400);
        var stream = new ChunkedStream(FloodBytes(Frames));
        var reader = new Thread(() => Common.ReadFrames(0, stream, queue, Common.DefaultMaxMessageSize)) { IsBackground = true };
        reader.Start();
        Assert.True(SpinWait.SpinUntil(() => queue.Count == 11, TimeSpan.FromSeconds(3)));

        queue.Close();

        Assert.True(reader.Join(TimeSpan.FromSeconds(1)));
        Assert.Equal(11, queue.Count);
        Assert.Equal(10 * (Body + PacketFrame.Overhead), stream.Position);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 100)]
    [InlineData(100, 200)]
    [InlineData(100, -1)]
    public void A_limit_below_one_byte_or_a_low_mark_not_below_the_limit_is_refused(long limit, long lowMark)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new ReceiveQueue(limit, lowMark));
    }

    static void Take(ReceiveQueue queue, List<Message> into, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Assert.True(queue.TryDequeue(out var message));
            into.Add(message);
        }
    }

    static byte[] FloodBytes(int frames)
    {
        var bytes = new List<byte>();
        for (int i = 0; i < frames; i++)
        {
            bytes.AddRange(PacketFrame.Build(1, i, 0, 0, new byte[Body]));
        }
        return bytes.ToArray();
    }
}
