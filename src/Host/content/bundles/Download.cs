using System.Net;

namespace Parcelio;

/// <summary>
/// One file transfer into the download folder. It runs on a worker thread of its own, resumes a
/// partial file with a byte range, draws on <see cref="MaxBandwidth"/> through the token bucket it
/// shares with the other running transfers, checks the result's length and MD5 and, unless it is
/// part of a batch, retries by itself. The scheduler on the main thread (<see cref="UpdateAll"/>,
/// run by <see cref="Downloader"/>) starts at most <see cref="MaxDownloads"/> at once and runs
/// every callback.
/// </summary>
/// <remarks>
/// Thread rules: the worker writes <see cref="status"/>, <see cref="error"/>,
/// <see cref="downloadedBytes"/> and the info's size; the main thread reads them (through volatile
/// accessors, so a 64-bit count is never torn and an error is visible before the status that
/// reports it). Lists, the table and the callbacks belong to the main thread. A worker holds the
/// transfer's run lock for its whole run, so a restarted worker waits for the previous one; each
/// start bumps a generation number, and a worker that finds itself superseded (paused, cancelled or
/// restarted) leaves without touching the status.
/// </remarks>
public sealed partial class Download
{
    public const string UserCancelError = "User Cancel.";

    /// <summary>Bytes per read; the buffer is allocated once per transfer.</summary>
    public const uint ReadBufferSize = 4096;

    static readonly BandwidthBucket s_bandwidth = new();
    static long s_maxBandwidth;
    static long s_totalBandwidth;
    static long s_noDataTimeoutTicks = TimeSpan.FromSeconds(30).Ticks;
    static long s_retryDelayTicks = TimeSpan.FromSeconds(1).Ticks;

    readonly byte[] _buffer = new byte[ReadBufferSize];
    readonly object _runGate = new();
    readonly ManualResetEventSlim _wake = new(false);
    // Set while the transfer is done, so a caller that must wait for it can sleep instead of spin.
    readonly ManualResetEventSlim _ended = new(false);
    int _status = (int)DownloadStatus.Wait;
    long _downloadedBytes;
    string? _error;
    int _retryEnabled = 1;
    int _retries;
    int _generation;
    bool _refused;
    bool _held;
    CancellationTokenSource? _abort;
    Thread? _worker;

    Download(DownloadInfo info)
    {
        this.info = info;
    }

    /// <summary>Transfers running at once; the downloader component sets it every frame.</summary>
    public static uint MaxDownloads { get; set; } = 10;

    /// <summary>
    /// Bytes per second (a MiB is 2^20 bytes) taken by all running transfers together, through one
    /// shared token bucket (<see cref="BandwidthBucket"/>); 0 is no cap. 0 until the downloader
    /// component's first frame copies its setting.
    /// </summary>
    public static long MaxBandwidth
    {
        get => Volatile.Read(ref s_maxBandwidth);
        set => Volatile.Write(ref s_maxBandwidth, value);
    }

    /// <summary>Automatic retries per transfer: 2 until the downloader component's first frame copies its setting.</summary>
    public static int MaxRetryTimes { get; set; } = 2;

    /// <summary>Bytes fetched by all transfers over the last sample (about one second).</summary>
    public static long TotalBandwidth
    {
        get => Volatile.Read(ref s_totalBandwidth);
        private set => Volatile.Write(ref s_totalBandwidth, value);
    }

    /// <summary>
    /// How long a transfer may receive nothing (no reply, or no body bytes) before it fails and
    /// retries. A desktop addition: without it a stalled server would hold a transfer for ever.
    /// </summary>
    public static TimeSpan NoDataTimeout
    {
        get => TimeSpan.FromTicks(Volatile.Read(ref s_noDataTimeoutTicks));
        set => Volatile.Write(ref s_noDataTimeoutTicks, Math.Max(TimeSpan.FromMilliseconds(1).Ticks, value.Ticks));
    }

    /// <summary>The pause before an automatic retry.</summary>
    public static TimeSpan RetryDelay
    {
        get => TimeSpan.FromTicks(Volatile.Read(ref s_retryDelayTicks));
        set => Volatile.Write(ref s_retryDelayTicks, Math.Max(0, value.Ticks));
    }

    /// <summary>What to fetch.</summary>
    public DownloadInfo info { get; }

    public string url => info.url;

    public DownloadStatus status
    {
        get => (DownloadStatus)Volatile.Read(ref _status);
        private set
        {
            Volatile.Write(ref _status, (int)value);
            SignalEnd();
        }
    }

    /// <summary>The last failure.</summary>
    public string? error
    {
        get => Volatile.Read(ref _error);
        private set => Volatile.Write(ref _error, value);
    }

    /// <summary>Bytes of the file written so far; a resumed file counts the part it kept.</summary>
    public long downloadedBytes
    {
        get => Interlocked.Read(ref _downloadedBytes);
        private set => Interlocked.Exchange(ref _downloadedBytes, value);
    }

    /// <summary>The transfer retries by itself after a failure; a batch switches it off.</summary>
    public bool retryEnabled
    {
        get => Volatile.Read(ref _retryEnabled) == 1;
        set => Volatile.Write(ref _retryEnabled, value ? 1 : 0);
    }

    /// <summary>Automatic retries used since the last start or <see cref="Retry"/>.</summary>
    public int retries => Volatile.Read(ref _retries);

    /// <summary>Called once on the main thread when the transfer is done.</summary>
    public Action<Download>? completed;

    /// <summary>Called on the main thread every frame while the transfer is on the running list.</summary>
    public Action<Download>? updated;

    public bool isDone => status is DownloadStatus.Success or DownloadStatus.Failed or DownloadStatus.Canceled;

    /// <summary>The worker of the last start; tests join it to know a transfer is quiet.</summary>
    internal Thread? Worker => Volatile.Read(ref _worker);

    /// <summary>Starts a transfer in Wait on a new worker thread; any other status is left alone.</summary>
    public void Start()
    {
        if (Interlocked.CompareExchange(ref _status, (int)DownloadStatus.Progressing, (int)DownloadStatus.Wait) != (int)DownloadStatus.Wait)
        {
            return;
        }
        FrameworkLog.Info(string.Format("Start download {0}", url));
        int generation = Interlocked.Increment(ref _generation);
        _wake.Reset();
        var worker = new Thread(Run) { IsBackground = true, Name = "Download" };
        Volatile.Write(ref _worker, worker);
        worker.Start(generation);
    }

    /// <summary>
    /// Main thread: stops after the current read and keeps the file, so a later start resumes it
    /// with a byte range. A transfer still waiting for its turn is held back until <see cref="UnPause"/>.
    /// </summary>
    public void Pause()
    {
        _held = true;
        if (Interlocked.CompareExchange(ref _status, (int)DownloadStatus.Wait, (int)DownloadStatus.Progressing) == (int)DownloadStatus.Progressing)
        {
            Interrupt();
        }
    }

    /// <summary>
    /// Main thread: starts a paused transfer again. One still on the waiting list only loses its
    /// hold and starts in its turn, so resuming a large batch never runs more than the limit at once.
    /// </summary>
    public void UnPause()
    {
        _held = false;
        if (s_waiting.Contains(this))
        {
            return;
        }
        Start();
    }

    /// <summary>Ends the transfer as Canceled ("User Cancel."); a finished transfer stays as it is.</summary>
    public void Cancel()
    {
        while (true)
        {
            int current = Volatile.Read(ref _status);
            if (current is (int)DownloadStatus.Success or (int)DownloadStatus.Failed or (int)DownloadStatus.Canceled)
            {
                return;
            }
            error = UserCancelError;
            if (Interlocked.CompareExchange(ref _status, (int)DownloadStatus.Canceled, current) == current)
            {
                SignalEnd();
                Interrupt();
                return;
            }
        }
    }

    /// <summary>
    /// Main thread: puts a failed or cancelled transfer back at the end of the waiting list with its
    /// retries reset, and makes it the table's transfer for its address again.
    /// </summary>
    public void Retry()
    {
        Interlocked.Exchange(ref _retries, 0);
        Interlocked.Increment(ref _generation);
        _held = false;
        status = DownloadStatus.Wait;
        s_running.Remove(this);
        s_waiting.Remove(this);
        s_waiting.Add(this);
        s_table[url] = this;
        PublishRunningCount();
    }

    public override string ToString() => url + " (" + status + ")";

    /// <summary>Blocks the caller until the transfer is done or the time is up; true when it is done.</summary>
    internal bool WaitUntilDone(TimeSpan timeout) => _ended.Wait(timeout) && isDone;

    /// <summary>Keeps the end signal in step with the status (set while done, clear otherwise).</summary>
    void SignalEnd()
    {
        if (isDone)
        {
            _ended.Set();
        }
        else
        {
            _ended.Reset();
        }
    }

    /// <summary>Runs the completion callbacks once and lets them go.</summary>
    void Complete()
    {
        var callbacks = completed;
        completed = null;
        callbacks?.Invoke(this);
    }

    /// <summary>Wakes a waiting worker and breaks a read that is blocked on the network.</summary>
    void Interrupt()
    {
        _wake.Set();
        var abort = Volatile.Read(ref _abort);
        if (abort is null)
        {
            return;
        }
        try
        {
            abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The run ended in between; nothing is blocked.
        }
    }

    /// <summary>
    /// Content addresses are https, or http to a loopback host (a development server). Judged on
    /// the parsed address, so a user-info or look-alike host is judged by the host it names.
    /// </summary>
    public static bool IsAllowedAddress(string? address, out Uri? uri)
    {
        uri = null;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed))
        {
            return false;
        }
        if (parsed.Scheme == Uri.UriSchemeHttps || (parsed.Scheme == Uri.UriSchemeHttp && IsLoopbackHost(parsed)))
        {
            uri = parsed;
            return true;
        }
        return false;
    }

    static bool IsLoopbackHost(Uri uri)
    {
        if (uri.IsLoopback)
        {
            return true;
        }
        return IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip);
    }
}
