using System.Collections.Concurrent;

namespace Norvale.TCP;

/// <summary>
/// The events of one connection on their way to the main thread, bounded in bytes. The receive
/// thread is the one producer, the main thread the one consumer; the queue itself is lock-free.
/// When the data waiting reaches <see cref="Limit"/>, the receive thread stops reading the socket
/// (<see cref="WaitForRoom"/>) until the main thread has taken enough to go below
/// <see cref="LowMark"/>: the socket's buffer then fills and TCP's own flow control slows the peer,
/// so nothing is dropped and nothing is reordered. <see cref="EventType.Connected"/> and
/// <see cref="EventType.Disconnected"/> are queued whatever the fill: the bound holds back reading,
/// never an event.
/// </summary>
internal sealed class ReceiveQueue
{
    /// <summary>The default bound: 64 MiB of received frames and their bookkeeping.</summary>
    public const long DefaultLimit = 64L << 20;

    /// <summary>
    /// What one event costs besides its frame bytes: the array's header and length (24 bytes on a
    /// 64-bit runtime) and the event's slot in the queue's segment (about 24). Counting it keeps a
    /// flood of empty frames bounded too.
    /// </summary>
    public const int EventOverhead = 48;

    readonly ConcurrentQueue<Message> _events = new();
    readonly ManualResetEventSlim _room = new(true);
    long _bytes;
    long _peak;
    int _closed;

    /// <param name="limit">Bytes of waiting data at which reading stops; at least one byte.</param>
    /// <param name="lowMark">Bytes below which reading goes on again; less than <paramref name="limit"/>.</param>
    public ReceiveQueue(long limit = DefaultLimit, long lowMark = DefaultLimit / 2)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(limit, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(lowMark);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(lowMark, limit);
        Limit = limit;
        LowMark = lowMark;
    }

    public long Limit { get; }

    public long LowMark { get; }

    public int Count => _events.Count;

    /// <summary>Bytes the waiting events cost, frames and bookkeeping.</summary>
    public long Bytes => Interlocked.Read(ref _bytes);

    /// <summary>The most that <see cref="Bytes"/> has been, for tests and measurements.</summary>
    public long PeakBytes => Interlocked.Read(ref _peak);

    /// <summary>Receive thread: queues an event; never waits.</summary>
    public void Enqueue(Message message)
    {
        long bytes = Interlocked.Add(ref _bytes, Cost(message));
        if (bytes > Interlocked.Read(ref _peak))
        {
            // One producer: no other thread raises the peak meanwhile.
            Interlocked.Exchange(ref _peak, bytes);
        }
        _events.Enqueue(message);
    }

    /// <summary>Main thread: the oldest event; reading goes on again once the waiting data is below the low mark.</summary>
    public bool TryDequeue(out Message message)
    {
        if (!_events.TryDequeue(out message))
        {
            return false;
        }
        long cost = Cost(message);
        long after = Interlocked.Add(ref _bytes, -cost);
        if (after < LowMark && after + cost >= LowMark)
        {
            _room.Set();
        }
        return true;
    }

    public bool TryPeek(out Message message) => _events.TryPeek(out message);

    /// <summary>
    /// Receive thread, after each frame: returns at once while there is room; when the limit is
    /// reached, blocks until the main thread has drained below the low mark. False when the queue
    /// was closed meanwhile: the connection is ending and no more reading is wanted.
    /// </summary>
    public bool WaitForRoom()
    {
        while (Volatile.Read(ref _closed) == 0)
        {
            if (Bytes < Limit)
            {
                return true;
            }
            // Reset first, then look again: a drain below the low mark between the two sets the
            // event after this reset, or is seen by the second look, so no wake-up is lost.
            _room.Reset();
            if (Bytes < LowMark || Volatile.Read(ref _closed) == 1)
            {
                continue;
            }
            _room.Wait();
        }
        return false;
    }

    /// <summary>Wakes a receive thread waiting for room, for good; events can still be queued and taken.</summary>
    public void Close()
    {
        Volatile.Write(ref _closed, 1);
        _room.Set();
    }

    /// <summary>The waiting events in order, without taking them, for tests.</summary>
    public Message[] ToArray() => _events.ToArray();

    static long Cost(Message message) => (message.data?.Length ?? 0) + EventOverhead;
}
