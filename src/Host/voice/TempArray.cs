namespace Quillmark.VoIP;

/// <summary>
/// Scratch arrays lent by exact length, one pool per element type. The voice road asks for the
/// same few lengths again and again (a chunk, a frame, its double and quadruple), so once each has
/// been seen nothing more is allocated. Arrays are never cleared, on either side: callers write
/// before they read. No locks: main thread only.
/// </summary>
public static class TempArray<T>
{
    static readonly Dictionary<int, Queue<T[]>> pool = new();

    /// <summary>An array of exactly <paramref name="length"/>: the one given back earliest, else a new one.</summary>
    public static T[] Obtain(int length)
    {
        var queue = getPool(length);
        return queue.Count > 0 ? queue.Dequeue() : new T[length];
    }

    /// <summary>
    /// Gives a borrowed array back. Only lengths that were obtained have a queue; any other array
    /// is refused with <see cref="KeyNotFoundException"/> and no queue is made for it.
    /// </summary>
    public static void Release(T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        pool[array.Length].Enqueue(array);
    }

    /// <summary>The queue of spare arrays of <paramref name="length"/>, made on first use.</summary>
    public static Queue<T[]> getPool(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (!pool.TryGetValue(length, out var queue))
        {
            queue = new Queue<T[]>();
            pool.Add(length, queue);
        }
        return queue;
    }
}
