using Platform.Engine;

namespace Platform.Content;

/// <summary>
/// A bundle being opened on a worker thread. Poll <see cref="IsDone"/> once a frame or let a routine
/// wait on it; <see cref="Complete"/> finishes it on the calling thread instead (waiting for the
/// worker when it has already begun). The opened archive belongs to the main thread.
/// </summary>
public sealed class BundleOpenRequest : IWaitable
{
    readonly string _filePath;
    readonly long _offset;
    readonly long _declaredSize;
    readonly string? _expectedHash;
    readonly object _gate = new();
    BundleArchive? _archive;
    string? _error;
    volatile bool _done;

    internal BundleOpenRequest(string filePath, long offset, long declaredSize, string? expectedHash)
    {
        _filePath = filePath;
        _offset = offset;
        _declaredSize = declaredSize;
        _expectedHash = expectedHash;
    }

    public string FilePath => _filePath;

    public long Offset => _offset;

    public bool IsDone => _done;

    public float Progress => _done ? 1f : 0f;

    /// <summary>The open bundle once done; null before, and after a failure.</summary>
    public BundleArchive? Archive => _done ? _archive : null;

    /// <summary>Why the bundle could not be opened; null while running and after success.</summary>
    public string? Error => _done ? _error : null;

    /// <summary>Finishes the open now and answers the bundle (null on failure).</summary>
    public BundleArchive? Complete()
    {
        Run();
        return _archive;
    }

    internal void Begin()
    {
        ThreadPool.QueueUserWorkItem(static state => ((BundleOpenRequest)state!).Run(), this);
    }

    void Run()
    {
        // Whoever comes first opens the file; the other one finds the work done.
        lock (_gate)
        {
            if (_done)
            {
                return;
            }
            try
            {
                _archive = BundleArchive.Open(_filePath, _offset, _declaredSize, _expectedHash);
            }
            catch (Exception e)
            {
                // This runs on a pool thread, where anything that escapes ends the process: every
                // failure, expected or not, becomes the request's error.
                _error = e is BundleFormatException or IOException or UnauthorizedAccessException ? e.Message : e.GetType().Name + ": " + e.Message;
            }
            _done = true;
        }
    }
}
