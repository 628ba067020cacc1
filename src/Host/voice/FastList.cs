using System.Collections;

namespace Quillmark.VoIP;

/// <summary>
/// The voice road's growable list. Unlike an ordinary list: its storage grows in steps of 128;
/// spare lists wait in a pool per element type and come back, storage and all, from
/// <see cref="Obtain()"/>; its storage is open to callers (<see cref="Items"/>,
/// <see cref="ForceCount"/>) for block copies of samples; and its queue and stack ends hold a lock.
/// Threads: the pool is safe from any thread (its own lock); a list shared between threads is safe
/// only through <see cref="Enqueue"/>, <see cref="Dequeue"/> and <see cref="Pop"/>, which hold the
/// list's lock. Everything else runs without a lock. Whoever constructs or obtains a list releases
/// it once and does not touch it afterwards: <see cref="Release"/> does not look for double releases.
/// </summary>
public sealed partial class FastList<T> : IList<T>, IDisposable
{
    public const int DEFAULT_CAPACITY = 128;

    static readonly Queue<FastList<T>> pool = new(1024);
    static readonly Lock poolLock = new();

    T[] items;
    int count;
    readonly bool isElementTypeValueType;
    readonly Lock listLock = new();

    public FastList()
    {
        items = new T[DEFAULT_CAPACITY];
        isElementTypeValueType = typeof(T).IsValueType;
    }

    public FastList(int capacity) : this()
    {
        EnsureCapacity(capacity);
    }

    public FastList(IList<T> listToClone) : this()
    {
        ArgumentNullException.ThrowIfNull(listToClone);
        AddRange(listToClone);
    }

    /// <summary>The storage itself, not a copy; its length is the capacity.</summary>
    public T[] Items => items;

    public int Count => count;

    public int Capacity => items.Length;

    public bool IsReadOnly => false;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count)
            {
                throw new IndexOutOfRangeException();
            }
            return items[index];
        }
        set
        {
            if ((uint)index >= (uint)count)
            {
                throw new IndexOutOfRangeException();
            }
            items[index] = value;
        }
    }

    /// <summary>The list released earliest, or a new one when the pool is empty; its count is 0.</summary>
    public static FastList<T> Obtain()
    {
        lock (poolLock)
        {
            return pool.Count > 0 ? pool.Dequeue() : new FastList<T>();
        }
    }

    public static FastList<T> Obtain(int capacity)
    {
        var list = Obtain();
        list.EnsureCapacity(capacity);
        return list;
    }

    /// <summary>Drops every spare list of this element type.</summary>
    public static void ClearPool()
    {
        lock (poolLock)
        {
            pool.Clear();
            pool.TrimExcess();
        }
    }

    /// <summary>Empties the list and hands it to the pool; its storage goes with it.</summary>
    public void Release()
    {
        Clear();
        lock (poolLock)
        {
            pool.Enqueue(this);
        }
    }

    /// <summary>The same as <see cref="Release"/>.</summary>
    public void Dispose() => Release();

    /// <summary>
    /// Grows the storage to the next step of 128 above <paramref name="Size"/> when it has fewer
    /// slots: 129 and 200 give 256, 256 gives 384 (a whole step beyond, always).
    /// </summary>
    public void EnsureCapacity(int Size)
    {
        if (items.Length >= Size)
        {
            return;
        }
        Array.Resize(ref items, Size / DEFAULT_CAPACITY * DEFAULT_CAPACITY + DEFAULT_CAPACITY);
    }

    /// <summary>Sets the count without any test; the caller answers for the slots it now claims.</summary>
    public void ForceCount(int count) => this.count = count;

    /// <summary>Reallocates the storage to exactly the elements in use.</summary>
    public void TrimExcess()
    {
        if (items.Length != count)
        {
            Array.Resize(ref items, count);
        }
    }

    /// <summary>
    /// Sets the count to 0. Lists of references reset every slot of the storage so the pool keeps
    /// nothing alive; lists of values leave their old values until they are overwritten.
    /// </summary>
    public void Clear()
    {
        if (!isElementTypeValueType)
        {
            Array.Clear(items);
        }
        count = 0;
    }

    public void Add(T item)
    {
        EnsureCapacity(count + 1);
        items[count++] = item;
    }

    public void Add(T item0, T item1)
    {
        EnsureCapacity(count + 2);
        items[count] = item0;
        items[count + 1] = item1;
        count += 2;
    }

    public void Add(T item0, T item1, T item2)
    {
        EnsureCapacity(count + 3);
        items[count] = item0;
        items[count + 1] = item1;
        items[count + 2] = item2;
        count += 3;
    }

    public void Add(T item0, T item1, T item2, T item3)
    {
        EnsureCapacity(count + 4);
        items[count] = item0;
        items[count + 1] = item1;
        items[count + 2] = item2;
        items[count + 3] = item3;
        count += 4;
    }

    public void AddRange(T[] list)
    {
        ArgumentNullException.ThrowIfNull(list);
        EnsureCapacity(count + list.Length);
        Array.Copy(list, 0, items, count, list.Length);
        count += list.Length;
    }

    public void AddRange(FastList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        int n = list.count;
        EnsureCapacity(count + n);
        Array.Copy(list.items, 0, items, count, n);
        count += n;
    }

    public void AddRange(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        int n = list.Count;
        EnsureCapacity(count + n);
        for (int i = 0; i < n; i++)
        {
            items[count++] = list[i];
        }
    }

    /// <summary>Adds at the end, holding the list's lock.</summary>
    public void Enqueue(T item)
    {
        lock (listLock)
        {
            Add(item);
        }
    }

    /// <summary>Takes the first element, holding the list's lock; an empty list is an index error.</summary>
    public T Dequeue()
    {
        lock (listLock)
        {
            if (count == 0)
            {
                throw new IndexOutOfRangeException();
            }
            var item = items[0];
            RemoveAt(0);
            return item;
        }
    }

    /// <summary>Takes the last element, holding the list's lock; its slot keeps the value.</summary>
    public T Pop()
    {
        lock (listLock)
        {
            if (count == 0)
            {
                throw new IndexOutOfRangeException();
            }
            return items[--count];
        }
    }

    /// <summary>Callers pass 0 to <see cref="Count"/>; only an index outside the storage is refused (after any growth).</summary>
    public void Insert(int index, T item)
    {
        EnsureCapacity(count + 1);
        if ((uint)index >= (uint)items.Length)
        {
            throw new IndexOutOfRangeException();
        }
        if (index < count)
        {
            Array.Copy(items, index, items, index + 1, count - index);
        }
        items[index] = item;
        count++;
    }

    public void InsertRange(int index, T[] items)
    {
        ArgumentNullException.ThrowIfNull(items, nameof(items));
        InsertBlock(index, items, items.Length);
    }

    public void InsertRange(int index, FastList<T> items)
    {
        ArgumentNullException.ThrowIfNull(items, nameof(items));
        InsertBlock(index, items.items, items.count);
    }

    void InsertBlock(int index, T[] source, int n)
    {
        if (index < 0 || index > count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        if (ReferenceEquals(source, items))
        {
            // A list inserted into itself would move its own elements under the copy.
            source = ToArray();
        }
        EnsureCapacity(count + n);
        if (index < count)
        {
            Array.Copy(items, index, items, index + n, count - index);
        }
        Array.Copy(source, 0, items, index, n);
        count += n;
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException();
        }
        count--;
        if (index < count)
        {
            Array.Copy(items, index + 1, items, index, count - index);
        }
        items[count] = default!;
    }

    public void RemoveRange(int index, int length)
    {
        if (index < 0 || length < 0 || count - index < length)
        {
            throw new ArgumentOutOfRangeException();
        }
        if (count < 1)
        {
            return;
        }
        int newCount = count - length;
        Array.Copy(items, index + length, items, index, count - index - length);
        Array.Clear(items, newCount, length);
        count = newCount;
    }

    /// <summary>Removes every element the predicate holds for; answers how many went.</summary>
    public int RemoveAll(Predicate<T> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        int removed = 0;
        int i = 0;
        while (i < count)
        {
            if (predicate(items[i]))
            {
                RemoveAt(i);
                removed++;
            }
            else
            {
                i++;
            }
        }
        return removed;
    }

    public bool Remove(T item)
    {
        int at = IndexOf(item);
        if (at < 0)
        {
            return false;
        }
        RemoveAt(at);
        return true;
    }

    public int IndexOf(T item) => Array.IndexOf(items, item, 0, count);

    public bool Contains(T item) => IndexOf(item) >= 0;

    public void CopyTo(T[] array) => CopyTo(array, 0);

    /// <summary>Copies every element; a destination without room for them is an argument error.</summary>
    public void CopyTo(T[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentOutOfRangeException.ThrowIfNegative(arrayIndex);
        if (array.Length - arrayIndex < count)
        {
            throw new ArgumentException("The destination is too short.", nameof(array));
        }
        Array.Copy(items, 0, array, arrayIndex, count);
    }

    /// <summary>
    /// Copies <paramref name="length"/> elements from <paramref name="sourceIndex"/>. The source
    /// range is tested first, so a missing destination with a bad range reports the range.
    /// </summary>
    public void CopyTo(int sourceIndex, T[] dest, int destIndex, int length)
    {
        if (sourceIndex < 0 || length < 0 || sourceIndex + length > count)
        {
            throw new IndexOutOfRangeException(nameof(sourceIndex));
        }
        if (dest is null)
        {
            throw new ArgumentNullException(nameof(dest));
        }
        if (destIndex < 0 || destIndex + length > dest.Length)
        {
            throw new IndexOutOfRangeException(nameof(destIndex));
        }
        Array.Copy(items, sourceIndex, dest, destIndex, length);
    }

    public T[] ToArray()
    {
        var result = new T[count];
        Array.Copy(items, result, count);
        return result;
    }

    /// <summary>Exactly <paramref name="length"/> elements from <paramref name="index"/>; an empty list answers an empty array.</summary>
    public T[] ToArray(int index, int length)
    {
        if (count == 0)
        {
            return Array.Empty<T>();
        }
        if (index < 0 || length < 0 || index + length > count)
        {
            throw new IndexOutOfRangeException("sourceIndex");
        }
        var result = new T[length];
        CopyTo(index, result, 0, length);
        return result;
    }

    /// <summary>A scratch array of exactly <see cref="Count"/> elements from <see cref="TempArray{T}"/>; the caller gives it back.</summary>
    public T[] ToTempArray()
    {
        var result = TempArray<T>.Obtain(count);
        Array.Copy(items, result, count);
        return result;
    }

    /// <summary>An ordinary list (not pooled) holding a copy.</summary>
    public List<T> ToList()
    {
        var result = new List<T>(count);
        for (int i = 0; i < count; i++)
        {
            result.Add(items[i]);
        }
        return result;
    }

    public PooledEnumerator GetEnumerator() => PooledEnumerator.Obtain(this, null);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
