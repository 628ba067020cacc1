using System.Collections;

namespace Quillmark.VoIP;

public sealed partial class FastList<T>
{
    /// <summary>
    /// Walks a list, optionally filtered, and goes back to its pool by itself when the walk ends
    /// (a following Dispose does nothing). Nothing guards against changes during a walk: elements
    /// added meanwhile are produced, removals shift what comes next. Once back in the pool it
    /// refuses every read, since a later walk may already hold it. The pool has no lock.
    /// </summary>
    public sealed class PooledEnumerator : IEnumerator<T>, IEnumerable<T>
    {
        const string NoLongerValid = "The enumerator is no longer valid";

        static readonly Queue<PooledEnumerator> pool = new();

        FastList<T>? list;
        Func<T, bool>? predicate;
        int currentIndex;
        T currentValue = default!;
        bool isValid;

        PooledEnumerator()
        {
        }

        /// <summary>The enumerator released earliest, or a new one, set to walk <paramref name="list"/>.</summary>
        public static PooledEnumerator Obtain(FastList<T> list, Func<T, bool>? predicate)
        {
            ArgumentNullException.ThrowIfNull(list);
            var e = pool.Count > 0 ? pool.Dequeue() : new PooledEnumerator();
            e.ResetInternal(list, predicate);
            return e;
        }

        public T Current => isValid ? currentValue : throw new InvalidOperationException(NoLongerValid);

        object? IEnumerator.Current => Current;

        public void ResetInternal(FastList<T> list, Func<T, bool>? predicate)
        {
            this.list = list;
            this.predicate = predicate;
            isValid = true;
            currentIndex = 0;
            currentValue = default!;
        }

        public bool MoveNext()
        {
            if (!isValid)
            {
                throw new InvalidOperationException(NoLongerValid);
            }
            var walked = list!;
            while (currentIndex < walked.Count)
            {
                var item = walked[currentIndex];
                currentIndex++;
                if (predicate is null || predicate(item))
                {
                    currentValue = item;
                    return true;
                }
            }
            Release();
            currentValue = default!;
            return false;
        }

        public void Reset() => throw new NotImplementedException();

        /// <summary>Back to the pool, once; later calls do nothing.</summary>
        public void Release()
        {
            if (!isValid)
            {
                return;
            }
            isValid = false;
            list = null;
            predicate = null;
            pool.Enqueue(this);
        }

        public void Dispose() => Release();

        public PooledEnumerator GetEnumerator() => this;

        IEnumerator<T> IEnumerable<T>.GetEnumerator() => this;

        IEnumerator IEnumerable.GetEnumerator() => this;
    }
}
