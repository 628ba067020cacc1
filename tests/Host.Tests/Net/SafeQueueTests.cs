using Norvale.TCP;

namespace Host.Tests.Net;

public sealed class SafeQueueTests
{
    [Fact]
    public void TryDequeueAll_takes_everything_in_order_and_empties_the_queue()
    {
        var queue = new SafeQueue<int>();
        queue.Enqueue(1);
        queue.Enqueue(2);
        queue.Enqueue(3);

        Assert.True(queue.TryDequeueAll(out var all));
        Assert.Equal(new[] { 1, 2, 3 }, all);
        Assert.Equal(0, queue.Count);
        Assert.False(queue.TryDequeueAll(out var none));
        Assert.Empty(none);
        Assert.False(queue.TryDequeue(out _));
    }

    [Fact]
    public void Items_queued_from_many_threads_are_taken_exactly_once()
    {
        var queue = new SafeQueue<int>();
        const int PerThread = 20_000;
        var taken = new List<int>();
        var writers = new Thread[4];
        for (int t = 0; t < writers.Length; t++)
        {
            int start = t * PerThread;
            writers[t] = new Thread(() =>
            {
                for (int i = 0; i < PerThread; i++)
                {
                    queue.Enqueue(start + i);
                }
            });
            writers[t].Start();
        }
        bool running = true;
        while (running)
        {
            running = Array.Exists(writers, w => w.IsAlive);
            if (queue.TryDequeueAll(out var batch))
            {
                taken.AddRange(batch);
            }
        }
        if (queue.TryDequeueAll(out var rest))
        {
            taken.AddRange(rest);
        }

        taken.Sort();
        Assert.Equal(Enumerable.Range(0, writers.Length * PerThread), taken);
    }
}
