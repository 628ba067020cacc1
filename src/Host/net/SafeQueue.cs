using System.Diagnostics.CodeAnalysis;

namespace Norvale.TCP;

/// <summary>
/// A first-in-first-out queue behind one lock on the inner queue. Every operation holds the lock for
/// its whole duration, so <see cref="TryDequeueAll"/> takes and clears in one step: an item is handed
/// out at most once, and batches keep queue order.
/// </summary>
public sealed class SafeQueue<T>
{
    readonly Queue<T> queue = new();

    public int Count
    {
        get
        {
            lock (queue)
            {
                return queue.Count;
            }
        }
    }

    public void Enqueue(T item)
    {
        lock (queue)
        {
            queue.Enqueue(item);
        }
    }

    public bool TryDequeue([MaybeNullWhen(false)] out T result)
    {
        lock (queue)
        {
            return queue.TryDequeue(out result);
        }
    }

    /// <summary>All items in queue order, and the queue emptied; false (and an empty array) when there were none.</summary>
    public bool TryDequeueAll(out T[] result)
    {
        lock (queue)
        {
            if (queue.Count == 0)
            {
                result = Array.Empty<T>();
                return false;
            }
            result = queue.ToArray();
            queue.Clear();
            return true;
        }
    }

    public void Clear()
    {
        lock (queue)
        {
            queue.Clear();
        }
    }
}
