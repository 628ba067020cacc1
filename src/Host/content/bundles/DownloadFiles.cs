namespace Parcelio;

/// <summary>
/// A batch of files as one operation, with progress, pause, resume and retry. Inside a batch a file
/// never retries by itself: the batch's <see cref="Retry"/> is the retry, so a caller that shows
/// progress decides when to try again. The batch ends when none of its transfers runs: Failed
/// ("部分文件下载失败。") when any failed, else Success; the files that arrived stay.
/// </summary>
public sealed class DownloadFiles : Operation
{
    public const string PartlyFailedError = "部分文件下载失败。";

    readonly List<Download> _running = new();
    readonly List<Download> _finished = new();
    readonly List<Download> _failed = new();

    public DownloadFiles(IEnumerable<DownloadInfo> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        this.files = new List<DownloadInfo>(files);
    }

    public List<DownloadInfo> files { get; }

    /// <summary>The sum of the files' sizes, taken when the batch starts.</summary>
    public long totalSize { get; private set; }

    /// <summary>Bytes written over the batch, each transfer counted once.</summary>
    public long downloadedBytes { get; private set; }

    /// <summary>Called on every progress step; dropped when the batch ends (subscribe again after <see cref="Retry"/>).</summary>
    public Action<Operation>? updated;

    /// <summary>The batch's transfers that are not done yet.</summary>
    public IReadOnlyList<Download> running => _running;

    /// <summary>The batch's transfers that are done, failed ones included.</summary>
    public IReadOnlyList<Download> finished => _finished;

    /// <summary>The transfers that failed in the last run, for callers that report them.</summary>
    public IReadOnlyList<Download> failed => _failed;

    public override void Start()
    {
        base.Start();
        downloadedBytes = 0;
        _running.Clear();
        _finished.Clear();
        _failed.Clear();
        long total = 0;
        for (int i = 0; i < files.Count; i++)
        {
            total += files[i].Size;
        }
        totalSize = total;
        if (files.Count == 0)
        {
            Finish();
            return;
        }
        for (int i = 0; i < files.Count; i++)
        {
            var transfer = Download.DownloadAsync(files[i]);
            transfer.retryEnabled = false;
            if (!_running.Contains(transfer))
            {
                _running.Add(transfer);
            }
        }
    }

    public override void Update()
    {
        if (status != OperationStatus.Processing)
        {
            return;
        }
        for (int i = 0; i < _running.Count; i++)
        {
            var transfer = _running[i];
            if (!transfer.isDone)
            {
                continue;
            }
            _running.RemoveAt(i);
            i--;
            _finished.Add(transfer);
            if (transfer.status == DownloadStatus.Failed)
            {
                _failed.Add(transfer);
            }
        }
        long sum = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            sum += _running[i].downloadedBytes;
        }
        for (int i = 0; i < _finished.Count; i++)
        {
            sum += _finished[i].downloadedBytes;
        }
        downloadedBytes = sum;
        progress = Progress(sum);
        updated?.Invoke(this);
        if (_running.Count > 0)
        {
            return;
        }
        updated = null;
        Finish(_failed.Count > 0 ? PartlyFailedError : null);
    }

    /// <summary>Puts every failed transfer back in the queue and runs the batch again.</summary>
    public void Retry()
    {
        for (int i = 0; i < _failed.Count; i++)
        {
            var transfer = _failed[i];
            transfer.Retry();
            // A retried file counts once: it leaves the finished list as it rejoins the running one.
            _finished.Remove(transfer);
            _running.Add(transfer);
        }
        _failed.Clear();
        error = null;
        base.Start();
    }

    public void Pause()
    {
        for (int i = 0; i < _running.Count; i++)
        {
            _running[i].Pause();
            FrameworkLog.Warning("Pause Download " + _running[i].url + ".");
        }
    }

    public void UnPause()
    {
        for (int i = 0; i < _running.Count; i++)
        {
            _running[i].UnPause();
            FrameworkLog.Warning("UnPause Download " + _running[i].url + ".");
        }
    }

    /// <summary>
    /// Bytes over the expected total, never above 1. Files of unknown size (0) make a byte total
    /// meaningless, so the batch then counts finished files instead of dividing by nothing.
    /// </summary>
    float Progress(long sum)
    {
        long total = totalSize;
        bool unknownSizes = total <= 0;
        for (int i = 0; i < files.Count && !unknownSizes; i++)
        {
            unknownSizes = files[i].Size <= 0;
        }
        if (unknownSizes)
        {
            int count = _finished.Count + _running.Count;
            return count == 0 ? 1f : (float)_finished.Count / count;
        }
        return (float)Math.Min(1.0, (double)sum / total);
    }
}
