using System.Globalization;
using System.Runtime.ExceptionServices;

namespace Quillmark.VoIP;

// Copies, queries and sorting. Every list a query answers comes from a pool and belongs to the
// caller, who releases it. Nothing on the voice road calls these.
public sealed partial class FastList<T>
{
    /// <summary>A pooled copy.</summary>
    public FastList<T> Clone()
    {
        var result = Obtain(count);
        Array.Copy(items, result.items, count);
        result.count = count;
        return result;
    }

    /// <summary>A pooled list of the <paramref name="length"/> elements from <paramref name="index"/>.</summary>
    public FastList<T> GetRange(int index, int length)
    {
        if (index < 0 || length < 0 || index + length > count)
        {
            throw new IndexOutOfRangeException("sourceIndex");
        }
        var result = Obtain(length);
        CopyTo(index, result.items, 0, length);
        result.count = length;
        return result;
    }

    public FastList<T> Where(Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        var result = Obtain(count);
        for (int i = 0; i < count; i++)
        {
            if (predicate(items[i]))
            {
                result.Add(items[i]);
            }
        }
        return result;
    }

    public FastList<TResult> Select<TResult>(Func<T, TResult> selector)
    {
        ArgumentNullException.ThrowIfNull(selector);
        var result = FastList<TResult>.Obtain(count);
        for (int i = 0; i < count; i++)
        {
            result.Add(selector(items[i]));
        }
        return result;
    }

    public FastList<T> Concat(FastList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var result = Obtain(count + list.count);
        result.AddRange(this);
        result.AddRange(list);
        return result;
    }

    /// <summary>
    /// A pooled list of every element converted to <typeparamref name="TResult"/> the way
    /// <see cref="System.Convert.ChangeType(object, Type, IFormatProvider)"/> converts (numbers to
    /// numbers, values to text, text to numbers in the invariant culture); a conversion without a
    /// meaning fails as that does.
    /// </summary>
    public FastList<TResult> Convert<TResult>()
    {
        var result = FastList<TResult>.Obtain(count);
        var target = Nullable.GetUnderlyingType(typeof(TResult)) ?? typeof(TResult);
        for (int i = 0; i < count; i++)
        {
            object? value = items[i];
            result.Add(value is null ? default! : (TResult)System.Convert.ChangeType(value, target, CultureInfo.InvariantCulture));
        }
        return result;
    }

    /// <summary>How many elements the predicate holds for.</summary>
    public int Matching(Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            if (predicate(items[i]))
            {
                n++;
            }
        }
        return n;
    }

    public bool Any(Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        for (int i = 0; i < count; i++)
        {
            if (predicate(items[i]))
            {
                return true;
            }
        }
        return false;
    }

    public T First() => count > 0 ? items[0] : throw new IndexOutOfRangeException();

    public T Last() => count > 0 ? items[count - 1] : throw new IndexOutOfRangeException();

    public T? FirstOrDefault() => count > 0 ? items[0] : default;

    public T? LastOrDefault() => count > 0 ? items[count - 1] : default;

    public T? FirstOrDefault(Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        for (int i = 0; i < count; i++)
        {
            if (predicate(items[i]))
            {
                return items[i];
            }
        }
        return default;
    }

    public T? LastOrDefault(Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        T? found = default;
        for (int i = 0; i < count; i++)
        {
            if (predicate(items[i]))
            {
                found = items[i];
            }
        }
        return found;
    }

    /// <summary>Calls the action with each element in order; the count is read again before every step.</summary>
    public void ForEach(Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        for (int i = 0; i < Count; i++)
        {
            action(items[i]);
        }
    }

    public void Reverse() => Array.Reverse(items, 0, count);

    /// <summary>Sorts by the element type's natural order (not stable); a type without one is an invalid-state error.</summary>
    public void Sort() => Array.Sort(items, 0, count);

    public void Sort(IComparer<T>? comparer)
    {
        try
        {
            Array.Sort(items, 0, count, comparer);
        }
        catch (InvalidOperationException e) when (comparer is not null && e.InnerException is not null)
        {
            // The sort wraps what the comparer threw; the caller gets the comparer's own failure.
            ExceptionDispatchInfo.Throw(e.InnerException);
        }
    }

    /// <summary>Sorts with a pooled comparer around <paramref name="comparison"/> (not stable); the comparer goes back to its pool whatever happens.</summary>
    public void Sort(Comparison<T> comparison)
    {
        ArgumentNullException.ThrowIfNull(comparison);
        if (count < 1)
        {
            return;
        }
        using var comparer = FunctorComparer.Obtain(comparison);
        Sort(comparer);
    }
}
