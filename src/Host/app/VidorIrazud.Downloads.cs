using System.Collections;
using System.Globalization;
using Host.Bridges;
using Norvale;
using Parcelio;
using Platform.Engine;
using Platform.Network;
using Platform.Web;

namespace Host.App;

// The foreground downloads of the update state: one file over HTTP, or a bundle transfer of the
// bundle framework, with the size, progress and speed on the loading view and a retry or quit
// dialog when they fail. Main thread only; the request and the transfer run elsewhere and are
// read once a frame. Sizes are in MB of 1024 × 1024 bytes.
public sealed partial class VidorIrazud
{
    const float BytesPerMegabyte = 1024f * 1024f;

    /// <summary>Seconds of downloading per speed sample of <see cref="ReLoadRes"/>.</summary>
    const float SpeedSampleSeconds = 0.5f;

    /// <summary>A download this close to its total when it ends is shown as complete.</summary>
    const float CompleteSnap = 0.02f;

    /// <summary>The total size that shows no size progress at all.</summary>
    public const float NoSizeProgress = -1f;

    /// <summary>The speed of <paramref name="distance"/> MB in <paramref name="time"/> seconds: "1.2MB/s", "512KB/s" or "524B/s".</summary>
    public static string TransformNetSpeedStr(float distance, float time) => CommonUtils.TransformNetSpeedStr(distance, time);

    /// <summary>One download report: "{done}MB/{total}MB" (two decimals) with the speed, under the "Updating" text.</summary>
    public static void UpdateDownloadProgress(float totalProgress, float totalSize, string netSpeed)
    {
        string size = string.Format(
            CultureInfo.InvariantCulture,
            "{0}MB/{1}MB",
            (totalSize * totalProgress).ToString("0.00", CultureInfo.InvariantCulture),
            totalSize.ToString("0.00", CultureInfo.InvariantCulture));
        UpdateProgress(Localizable.GetGameStateStr(GameStateType.AppUpdate), totalProgress, true, size, netSpeed);
    }

    /// <summary>
    /// Downloads one file with the engine's web request and shows its progress against
    /// <paramref name="totalSize"/> (<see cref="NoSizeProgress"/>: none). On success the finished
    /// request goes to <paramref name="finishEvent"/>; on failure to <paramref name="errorEvent"/>,
    /// or, without one, to a dialog whose Retry starts the download again and whose other button
    /// quits. Only an answer with a 2xx status is a success, so an error page is never taken for
    /// the file. Nothing downloaded here is ever run.
    /// </summary>
    public IEnumerator ReLoadRes(
        string url,
        Dictionary<string, object?>? args,
        Action<WebRequest, Dictionary<string, object?>?>? finishEvent,
        Action? errorEvent,
        float curSize,
        float totalSize,
        bool isRetry)
    {
        EngineLog.Info("ReloadRes = " + url);
        // The engine keeps no download cache of its own on the desktop: nothing to empty.
        if (NetworkProbes.Current.Reachability == NetworkReachability.NotReachable)
        {
            TipsManager.Push(
                "DownLoadRes",
                Localizable.NetWorkError,
                () => RoutineManager.AddRoutine(ReLoadRes(url, args, finishEvent, errorEvent, curSize, totalSize, false)),
                QuitApplication,
                Localizable.Retry,
                string.Empty);
            yield break;
        }
        if (isRetry)
        {
            // The failed attempt's share of this file comes off again, so the retry counts it once.
            curdownloadedTotalSize = Math.Max(0f, curdownloadedTotalSize - curSize);
        }
        else
        {
            ResetMeters();
        }
        var request = WebRequest.Get(url);
        try
        {
            request.Send();
            float fileAmount = 0f;
            float totalProgress = 0f;
            bool showsSize = totalSize != NoSizeProgress;
            while (true)
            {
                if (showsSize)
                {
                    float p = request.DownloadProgress;
                    float delta = curSize * p - fileAmount;
                    fileAmount = curSize * p;
                    curdownloadedTotalSize = Math.Min(curdownloadedTotalSize + delta, totalSize);
                    hasLoadSize += delta;
                    // Speed is measured in real seconds, whatever the game's time scale.
                    passTime += Time.UnscaledDeltaTime;
                    if (passTime - SpeedSampleSeconds > 0f)
                    {
                        passTime -= SpeedSampleSeconds;
                        curNetSpeed = TransformNetSpeedStr(hasLoadSize, SpeedSampleSeconds);
                        hasLoadSize = 0f;
                    }
                    totalProgress = totalSize > 0f ? curdownloadedTotalSize / totalSize : p;
                    UpdateDownloadProgress(totalProgress, totalSize, curNetSpeed);
                }
                if (request.IsDone)
                {
                    break;
                }
                yield return null;
            }
            if (showsSize && 1f - totalProgress < CompleteSnap)
            {
                UpdateDownloadProgress(1f, totalSize, string.Empty);
            }
            long code = request.ResponseCode;
            if (request.Result == WebRequestResult.Success && code is >= 200 and < 300)
            {
                finishEvent?.Invoke(request, args);
                yield break;
            }
            string error = request.Error.Length > 0 ? request.Error : "HTTP " + code.ToString(CultureInfo.InvariantCulture);
            Logger.Infor(string.Format(CultureInfo.InvariantCulture, "ReLoadRes. Download Error. url = {0} ,error = {1} ", url, error));
            BuglyToolkit.ReportException(
                "下载资源出错",
                string.Format(CultureInfo.InvariantCulture, "ReLoadRes. Download Error. url = {0} ,error = {1} >> {2}", url, code, error),
                "VidorIrazud.ReLoadRes()");
        }
        finally
        {
            request.Dispose();
        }
        if (errorEvent is not null)
        {
            errorEvent();
            yield break;
        }
        TipsManager.Push(
            "loadError",
            Localizable.UpgradeError,
            () => RoutineManager.AddRoutine(ReLoadRes(url, args, finishEvent, errorEvent, curSize, totalSize, true)),
            QuitApplication,
            Localizable.Retry,
            string.Empty);
    }

    /// <summary>
    /// Drives a bundle transfer of the sized changes in <paramref name="downloadSize"/> (or, on a
    /// retry, the failed <paramref name="downloadFiles"/> again) and shows its progress against
    /// <paramref name="totalSize"/> (<see cref="NoSizeProgress"/>: none), with the framework's
    /// bandwidth as the speed. <paramref name="url"/> only names the download in the log. On
    /// success <paramref name="finishEvent"/> runs; on failure <paramref name="errorEvent"/>, or a
    /// dialog whose Retry retries the same transfer. Either way the routine then ends only once the
    /// transfer has succeeded. Without a network it offers the network dialog and ends at once,
    /// having started nothing.
    /// </summary>
    public IEnumerator ParcelioReLoadRes(
        string url,
        GetDownloadSize downloadSize,
        Dictionary<string, object?>? args,
        Action<Dictionary<string, object?>?>? finishEvent,
        Action? errorEvent,
        float totalSize,
        bool isRetry,
        DownloadFiles? downloadFiles)
    {
        ArgumentNullException.ThrowIfNull(downloadSize);
        EngineLog.Info("ParcelioReLoadRes = " + url);
        if (NetworkProbes.Current.Reachability == NetworkReachability.NotReachable)
        {
            TipsManager.Push(
                "DownLoadRes",
                Localizable.NetWorkError,
                () => RoutineManager.AddRoutine(ParcelioReLoadRes(url, downloadSize, args, finishEvent, errorEvent, totalSize, false, null)),
                QuitApplication,
                Localizable.Retry,
                string.Empty);
            yield break;
        }
        ResetMeters();
        DownloadFiles transfer;
        if (isRetry && downloadFiles is not null)
        {
            transfer = downloadFiles;
            float size = transfer.totalSize / BytesPerMegabyte;
            totalSize = size > AppUpdateState.minShowProgressSize ? size : NoSizeProgress;
            transfer.Retry();
        }
        else
        {
            transfer = downloadSize.DownloadAsync();
        }
        float totalProgress = 0f;
        bool showsSize = totalSize != NoSizeProgress;
        while (true)
        {
            if (showsSize)
            {
                curdownloadedTotalSize = transfer.downloadedBytes / BytesPerMegabyte;
                curNetSpeed = TransformNetSpeedStr(Download.TotalBandwidth / BytesPerMegabyte, 1f);
                // A resumed file counts the part it kept, which the total of missing bytes leaves out.
                totalProgress = curdownloadedTotalSize > 0f ? Math.Min(1f, curdownloadedTotalSize / totalSize) : transfer.progress;
                UpdateDownloadProgress(totalProgress, totalSize, curNetSpeed);
            }
            if (transfer.isDone)
            {
                break;
            }
            yield return null;
        }
        if (showsSize && 1f - totalProgress < CompleteSnap)
        {
            UpdateDownloadProgress(1f, totalSize, string.Empty);
        }
        if (transfer.status == OperationStatus.Success)
        {
            finishEvent?.Invoke(args);
        }
        else
        {
            string error = transfer.error ?? string.Empty;
            Logger.Infor(string.Format(CultureInfo.InvariantCulture, "ParcelioReLoadRes. Download Error. url = {0} ,error = {1} ", url, error));
            BuglyToolkit.ReportException(
                "下载资源出错",
                string.Format(CultureInfo.InvariantCulture, "ReLoadRes. Download Error. url = {0} ,error = {1} ", url, error),
                "VidorIrazud.ReLoadRes()");
            if (errorEvent is not null)
            {
                errorEvent();
            }
            else
            {
                TipsManager.Push(
                    "loadError",
                    Localizable.UpgradeError,
                    () => RoutineManager.AddRoutine(ParcelioReLoadRes(url, downloadSize, args, finishEvent, errorEvent, totalSize, true, transfer)),
                    QuitApplication,
                    Localizable.Retry,
                    string.Empty);
            }
        }
        while (transfer.status != OperationStatus.Success)
        {
            yield return null;
        }
    }

    // Each download starts from nothing: a total left from an earlier one would put the bar at
    // that total's share (often full) before a byte of this one arrived.
    void ResetMeters()
    {
        curdownloadedTotalSize = 0f;
        passTime = 0f;
        hasLoadSize = 0f;
        curNetSpeed = string.Empty;
    }
}
