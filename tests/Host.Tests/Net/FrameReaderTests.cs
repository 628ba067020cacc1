using Norvale.TCP;
using Platform.Engine;

namespace Host.Tests.Net;

public sealed class FrameReaderTests
{
    [Theory]
    [InlineData(0, 1, null)]
    [InlineData(10, 1, null)]
    [InlineData(65536, 1, null)]
    [InlineData(65537, 0, "ReadMessageBlocking: possible allocation attack with a header of: 65537 bytes.")]
    [InlineData(int.MaxValue, 0, "ReadMessageBlocking: possible allocation attack with a header of: 2147483647 bytes.")]
    [InlineData(-1, 0, "ReceiveLoop: finished receive function for connectionId=0 reason: InvalidDataException: negative length field -1")]
    public void Length_fields_up_to_65536_deliver_a_frame_and_larger_or_negative_ones_end_the_reading(int lengthField, int frames, string? line)
    {
        int bodySize = Math.Clamp(lengthField, 0, 70_000);
        var stream = new ChunkedStream(Concat(PacketFrame.LengthField(lengthField), new byte[bodySize]), 4096);
        var queue = new ReceiveQueue();
        using var log = EngineLog.Capture();

        Common.ReadFrames(0, stream, queue, Common.DefaultMaxMessageSize);

        var events = queue.ToArray();
        Assert.Equal(EventType.Connected, events[0].eventType);
        Assert.Equal(frames, events.Length - 1);
        if (frames == 1)
        {
            Assert.Equal(lengthField, events[1].data!.Length);
        }
        if (line is null)
        {
            Assert.Empty(log.Entries);
        }
        else
        {
            Assert.Equal(line, Assert.Single(log.Entries).Condition);
        }
    }

    [Fact]
    public void Two_frames_in_one_read_and_one_frame_byte_by_byte_each_give_one_event_per_frame()
    {
        var a = PacketFrame.Build(1, 10001, 0, 0, new byte[] { 1, 2, 3 });
        var b = PacketFrame.Build(2, 10002, 0, 0, new byte[] { 4 });
        var stream = Concat(a, b);

        var joined = Read(new ChunkedStream(stream));
        var split = Read(new ChunkedStream(stream, 1));

        Assert.Equal(new[] { a.AsSpan(4).ToArray(), b.AsSpan(4).ToArray() }, joined);
        Assert.Equal(joined, split);
    }

    [Fact]
    public void The_queue_warning_comes_at_most_once_every_ten_seconds()
    {
        var before = (Common.messageQueueSizeWarning, Common.WarningClock);
        long now = 0;
        try
        {
            Common.messageQueueSizeWarning = 2;
            // Every reading of the clock is six seconds after the one before.
            Common.WarningClock = () => (now += 6000) - 6000;
            var frames = new List<byte>();
            for (int i = 0; i < 6; i++)
            {
                frames.AddRange(PacketFrame.Build(1, i, 0, 0, ReadOnlySpan<byte>.Empty));
            }
            using var log = EngineLog.Capture();

            Common.ReadFrames(0, new ChunkedStream(frames.ToArray()), new ReceiveQueue(), Common.DefaultMaxMessageSize);

            var warnings = log.Entries.Where(e => e.Type == LogType.Warning).Select(e => e.Condition).ToArray();
            Assert.Equal(
                new[]
                {
                    "ReceiveLoop: messageQueue is getting big(4), try calling GetNextMessage more often. You can call it more than once per frame!",
                    "ReceiveLoop: messageQueue is getting big(6), try calling GetNextMessage more often. You can call it more than once per frame!",
                },
                warnings);
        }
        finally
        {
            (Common.messageQueueSizeWarning, Common.WarningClock) = before;
        }
    }

    internal static byte[][] Read(Stream stream)
    {
        var queue = new ReceiveQueue();
        Common.ReadFrames(0, stream, queue, Common.DefaultMaxMessageSize);
        return queue.ToArray().Where(m => m.eventType == EventType.Data).Select(m => m.data!).ToArray();
    }

    internal static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();
}
