namespace Quillmark.VoIP;

/// <summary>
/// A block of samples whose logical length (<see cref="Length"/>) is held apart from its storage.
/// The storage grows by doubling and never shrinks. The copies move raw bytes: their offsets and
/// lengths are in bytes, tested against the whole storage (not against the length), and they serve
/// plain number element types only. Not pooled; it belongs to whoever made it. Main thread only.
/// </summary>
public sealed class BigArray<T>
{
    T[] items;
    int count;

    /// <param name="count">The logical length; it is not compared with the capacity.</param>
    public BigArray(int capacity, int count)
    {
        items = new T[capacity];
        this.count = count;
    }

    /// <summary>Reads and writes below <see cref="Length"/> and inside the storage; anything else is an index error.</summary>
    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count || (uint)index >= (uint)items.Length)
            {
                throw new IndexOutOfRangeException();
            }
            return items[index];
        }
        set
        {
            if ((uint)index >= (uint)count || (uint)index >= (uint)items.Length)
            {
                throw new IndexOutOfRangeException();
            }
            items[index] = value;
        }
    }

    public int Length => count;

    /// <summary>The storage itself; its length is the capacity.</summary>
    public T[] Items => items;

    /// <summary>Sets the length; storage smaller than that is reallocated to twice the new length, keeping its contents.</summary>
    public void Resize(int newSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(newSize);
        count = newSize;
        if (items.Length < newSize)
        {
            Array.Resize(ref items, newSize * 2);
        }
    }

    /// <summary>Copies <paramref name="count"/> bytes from byte <paramref name="startIndex"/> of this storage to byte <paramref name="destIndex"/> of the destination's.</summary>
    public void CopyTo(int startIndex, BigArray<T> destination, int destIndex, int count)
    {
        ArgumentNullException.ThrowIfNull(destination);
        Buffer.BlockCopy(items, startIndex, destination.items, destIndex, count);
    }

    /// <summary>Copies <paramref name="count"/> bytes from byte <paramref name="startIndex"/> of this storage to byte <paramref name="destIndex"/> of the array.</summary>
    public void CopyTo(int startIndex, T[] destination, int destIndex, int count)
    {
        Buffer.BlockCopy(items, startIndex, destination, destIndex, count);
    }

    /// <summary>Copies <paramref name="count"/> bytes from byte <paramref name="sourceIndex"/> of the array to byte <paramref name="destIndex"/> of this storage.</summary>
    public void CopyFrom(T[] source, int sourceIndex, int destIndex, int count)
    {
        Buffer.BlockCopy(source, sourceIndex, items, destIndex, count);
    }
}
