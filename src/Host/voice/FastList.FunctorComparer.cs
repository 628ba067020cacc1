namespace Quillmark.VoIP;

public sealed partial class FastList<T>
{
    /// <summary>A pooled comparer around a comparison function, lent for one sort. The pool has no lock.</summary>
    public sealed class FunctorComparer : IComparer<T>, IDisposable
    {
        static readonly Queue<FunctorComparer> pool = new();

        Comparison<T>? comparison;

        FunctorComparer()
        {
        }

        public static FunctorComparer Obtain(Comparison<T> comparison)
        {
            var c = pool.Count > 0 ? pool.Dequeue() : new FunctorComparer();
            c.comparison = comparison;
            return c;
        }

        public int Compare(T? x, T? y) => comparison!(x!, y!);

        /// <summary>Forgets the comparison and goes back to the pool unless it is there already.</summary>
        public void Release()
        {
            comparison = null;
            if (!pool.Contains(this))
            {
                pool.Enqueue(this);
            }
        }

        public void Dispose() => Release();
    }
}
