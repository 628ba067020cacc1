using Platform.Engine;

namespace Parcelio;

public sealed partial class Download
{
    static readonly List<Download> s_waiting = new();
    static readonly List<Download> s_running = new();
    static readonly Dictionary<string, Download> s_table = new(StringComparer.Ordinal);
    static int s_runningCount;
    static float s_lastSampleTime;
    static long s_lastSampleBytes;
    static long s_retiredBytes;

    /// <summary>Transfers on the running list, as a count the workers may read.</summary>
    internal static int RunningCount => Volatile.Read(ref s_runningCount);

    internal static int WaitingCount => s_waiting.Count;

    /// <summary>Transfers the table still knows by address.</summary>
    internal static int KnownCount => s_table.Count;

    /// <summary>
    /// Main thread: the transfer for the info's address. A transfer already known for it is shared
    /// (with a warning) and takes the callback too, unless it has failed or been cancelled: a
    /// request never inherits an old failure. Otherwise a new transfer waits at the end of the list.
    /// </summary>
    public static Download DownloadAsync(DownloadInfo info, Action<Download>? completed = null)
    {
        ArgumentNullException.ThrowIfNull(info);
        info.url ??= string.Empty;
        Downloader.Ensure();
        if (s_table.TryGetValue(info.url, out var known) && known.status is not (DownloadStatus.Failed or DownloadStatus.Canceled))
        {
            FrameworkLog.Warning(string.Format("Download url {0} already exist.", info.url));
            known.completed += completed;
            return known;
        }
        var transfer = new Download(info) { completed = completed };
        s_waiting.Add(transfer);
        s_table[info.url] = transfer;
        return transfer;
    }

    public static Download DownloadAsync(string url, string savePath, Action<Download>? completed = null, long size = 0, string? hash = null) =>
        DownloadAsync(new DownloadInfo { url = url, savePath = savePath, size = size, hash = hash ?? string.Empty }, completed);

    /// <summary>
    /// The scheduler, once a frame from the downloader component: start waiting transfers up to the
    /// limit, report and retire the done ones (a reported transfer leaves the table, so a later
    /// request for its address makes a new one), and sample the speed about once a second.
    /// </summary>
    internal static void UpdateAll()
    {
        for (int i = 0; i < s_waiting.Count && s_running.Count < MaxDownloads; i++)
        {
            var next = s_waiting[i];
            if (next._held && !next.isDone)
            {
                continue;
            }
            s_waiting.RemoveAt(i);
            i--;
            s_running.Add(next);
            PublishRunningCount();
            next.Start();
        }
        for (int i = 0; i < s_running.Count; i++)
        {
            var transfer = s_running[i];
            transfer.updated?.Invoke(transfer);
            var status = transfer.status;
            if (status == DownloadStatus.Failed)
            {
                FrameworkLog.Error(string.Format("Unable to download {0} with error {1}", transfer.url, transfer.error));
            }
            else if (status is DownloadStatus.Success or DownloadStatus.Canceled)
            {
                FrameworkLog.Info(string.Format("Success to download {0}", transfer.url));
            }
            else
            {
                continue;
            }
            s_running.RemoveAt(i);
            i--;
            PublishRunningCount();
            Retire(transfer);
            transfer.Complete();
        }
        float now = Time.RealtimeSinceStartup;
        if (now - s_lastSampleTime >= 1f)
        {
            long sum = s_retiredBytes;
            foreach (var known in s_table.Values)
            {
                sum += known.downloadedBytes;
            }
            TotalBandwidth = Math.Max(0, sum - s_lastSampleBytes);
            s_lastSampleBytes = sum;
            s_lastSampleTime = now;
        }
        if (s_running.Count == 0 && s_table.Count > 0)
        {
            s_table.Clear();
            s_retiredBytes = 0;
            s_lastSampleBytes = 0;
            s_lastSampleTime = now;
        }
    }

    /// <summary>Cancels every transfer and forgets them all (the downloader went away).</summary>
    internal static void CancelAll()
    {
        for (int i = 0; i < s_running.Count; i++)
        {
            s_running[i].Cancel();
        }
        for (int i = 0; i < s_waiting.Count; i++)
        {
            s_waiting[i].Cancel();
        }
        foreach (var known in s_table.Values)
        {
            known.Cancel();
        }
        s_running.Clear();
        s_waiting.Clear();
        s_table.Clear();
        s_retiredBytes = 0;
        s_lastSampleBytes = 0;
        PublishRunningCount();
    }

    /// <summary>Back to the values before any downloader frame, with nothing known.</summary>
    internal static void ResetAll()
    {
        CancelAll();
        MaxDownloads = 10;
        MaxBandwidth = 0;
        MaxRetryTimes = 2;
        TotalBandwidth = 0;
        NoDataTimeout = TimeSpan.FromSeconds(30);
        RetryDelay = TimeSpan.FromSeconds(1);
        s_bandwidth.Reset();
        s_lastSampleTime = 0;
    }

    static void Retire(Download transfer)
    {
        if (s_table.TryGetValue(transfer.url, out var known) && ReferenceEquals(known, transfer))
        {
            s_table.Remove(transfer.url);
            s_retiredBytes += transfer.downloadedBytes;
        }
    }

    static void PublishRunningCount() => Volatile.Write(ref s_runningCount, s_running.Count);
}
