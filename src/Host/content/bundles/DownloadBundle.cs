using System.Diagnostics;
using Platform.Content;

namespace Parcelio;

/// <summary>
/// A bundle that is not on the device yet: fetched into the download folder (a transfer with its
/// automatic retries, hash-checked on arrival), then read from there for the rest of the run.
/// </summary>
public sealed class DownloadBundle : Bundle
{
    public const string UserCancelledError = "User Cancelled!";

    // How often a synchronous wait looks at the scheduler again, so a transfer still queued behind
    // others gets its turn while the main thread waits.
    static readonly TimeSpan s_schedulerPoll = TimeSpan.FromMilliseconds(50);

    Download? _transfer;
    BundleOpenRequest? _request;

    internal DownloadBundle(ManifestBundle info, string url) : base(info, url)
    {
    }

    /// <summary>The transfer; none once the handle is unloaded.</summary>
    public Download? transfer => _transfer;

    /// <summary>
    /// Finishes the fetch and the open on the calling thread. The main thread is never held for
    /// good: the fetch is waited for at most <see cref="Download.NoDataTimeout"/> (real time) in all,
    /// then it is cancelled and the load fails.
    /// </summary>
    public override void LoadImmediate()
    {
        if (isDone)
        {
            return;
        }
        if (status == LoadableStatus.Downloading && _transfer is { } transfer)
        {
            var limit = Download.NoDataTimeout;
            if (!WaitForTransfer(transfer, limit))
            {
                transfer.Cancel();
                Finish(string.Format("{0} did not arrive within {1:0.###} s; a synchronous load waits no longer.", info.nameWithAppendHash, limit.TotalSeconds));
                return;
            }
            if (!Landed(transfer))
            {
                return;
            }
        }
        if (_request is not null)
        {
            TakeOpened(_request);
        }
    }

    protected override void OnLoad()
    {
        var download = Versions.GetDownloadInfo(info.nameWithAppendHash, info.hash, info.size, true);
        download.encryption = Versions.EncryptionEnabled && !info.isRaw;
        download.bundle = info.name;
        _transfer = Download.DownloadAsync(download);
        _transfer.retryEnabled = true;
        status = LoadableStatus.Downloading;
    }

    protected override void OnUpdate()
    {
        if (status == LoadableStatus.Downloading && _transfer is { } transfer)
        {
            long size = transfer.info.Size;
            progress = size > 0 ? 0.5f * Math.Clamp((float)transfer.downloadedBytes / size, 0f, 1f) : 0f;
            if (transfer.isDone)
            {
                Landed(transfer);
            }
            return;
        }
        if (status == LoadableStatus.Loading && _request is { } request)
        {
            progress = 0.5f + 0.5f * request.Progress;
            if (request.IsDone)
            {
                TakeOpened(request);
            }
        }
    }

    /// <summary>A transfer still running when nobody wants the bundle any more is cancelled.</summary>
    protected override void OnUnused()
    {
        if (status == LoadableStatus.Downloading && _transfer is { isDone: false } transfer)
        {
            transfer.Cancel();
            Finish(UserCancelledError);
        }
    }

    protected override void OnUnload()
    {
        if (_request is { } request && !isDone)
        {
            request.Complete()?.Unload(true);
        }
        _request = null;
        _transfer = null;
        base.OnUnload();
    }

    /// <summary>The transfer is done: a failure ends the load with its error; a success starts the open of the file it wrote.</summary>
    bool Landed(Download transfer)
    {
        if (transfer.status != DownloadStatus.Success)
        {
            Finish(string.IsNullOrEmpty(transfer.error) ? "Download of " + transfer.url + " ended " + transfer.status + "." : transfer.error);
            return false;
        }
        var path = transfer.info.savePath;
        PathManager.SetBundlePathOrURL(info.nameWithAppendHash, path);
        pathOrURL = path;
        _request = BeginOpen(path);
        status = LoadableStatus.Loading;
        return true;
    }

    /// <summary>
    /// Runs the transfer scheduler on this thread and sleeps on the transfer's end between its runs,
    /// until the transfer is done or <paramref name="limit"/> of real time has passed.
    /// </summary>
    static bool WaitForTransfer(Download transfer, TimeSpan limit)
    {
        long start = Stopwatch.GetTimestamp();
        while (true)
        {
            Download.UpdateAll();
            if (transfer.isDone)
            {
                return true;
            }
            var left = limit - Stopwatch.GetElapsedTime(start);
            if (left <= TimeSpan.Zero)
            {
                return false;
            }
            transfer.WaitUntilDone(left < s_schedulerPoll ? left : s_schedulerPoll);
        }
    }
}
