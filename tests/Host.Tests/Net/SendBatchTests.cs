using Norvale.TCP;
using Platform.Engine;

namespace Host.Tests.Net;

public sealed class SendBatchTests
{
    [Fact]
    public void A_batch_goes_out_in_one_write_in_queue_order_with_nothing_between()
    {
        var stream = new RecordingStream();
        var queue = new SafeQueue<byte[]>();
        queue.Enqueue(new byte[] { 1, 2 });
        queue.Enqueue(new byte[] { 3 });
        queue.Enqueue(new byte[] { 4, 5, 6 });
        Assert.True(queue.TryDequeueAll(out var batch));

        Assert.True(Common.SendMessagesBlocking(stream, batch));

        var write = Assert.Single(stream.Writes);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6 }, write);
    }

    [Fact]
    public void A_smaller_batch_after_a_larger_one_writes_only_its_own_bytes()
    {
        var stream = new RecordingStream();

        Assert.True(Common.SendMessagesBlocking(stream, new[] { new byte[] { 9, 9, 9, 9 } }));
        Assert.True(Common.SendMessagesBlocking(stream, new[] { new byte[] { 7 } }));

        Assert.Equal(new byte[] { 7 }, stream.Writes[1]);
    }

    [Fact]
    public void A_failed_write_is_logged_and_reported()
    {
        using var log = EngineLog.Capture();

        Assert.False(Common.SendMessagesBlocking(new RecordingStream(new IOException("broken pipe")), new[] { new byte[] { 1 } }));

        Assert.True(log.Contains(LogType.Log, "Send: stream.Write exception: IOException: broken pipe"));
    }
}
