using System.Collections;
using Parcelio;
using Parcelio.Scripts;
using Platform.Engine;
using Platform.Scripting;

namespace Host.Content;

// The background group downloads. A group name moves: queued (PreparedGroup, status 0) ->
// admitted (ProgressingGroup) -> started (startGroup too; fractions) -> out of both once its status
// reaches 100, or at once when it fails (-1). At most one group is admitted per frame and at most
// maxDownloadGroup are admitted at once, so by default groups download one after the other.
public sealed partial class VersionManager
{
    /// <summary>Retries a group download gets after its first attempt.</summary>
    const int DefaultRetryTimes = 3;

    /// <summary>Groups waiting to download, first in first out; a name stands here at most once.</summary>
    [ScriptHidden]
    public static readonly List<string> PreparedGroup = new();

    /// <summary>Groups admitted to download, in the order they were admitted.</summary>
    [ScriptHidden]
    public static readonly List<string> ProgressingGroup = new();

    /// <summary>How many groups may download at once.</summary>
    public static int maxDownloadGroup = 1;

    /// <summary>A scene setting: retries per group download, so a limit of 0 means one attempt and 2 means three.</summary>
    [ScriptHidden]
    public int maxRetryTimes = DefaultRetryTimes;

    /// <summary>The running transfer of each group.</summary>
    [ScriptHidden]
    public readonly Dictionary<string, DownloadFiles> downloadTasks = new(StringComparer.Ordinal);

    /// <summary>Admitted groups whose download routine has been started.</summary>
    [ScriptHidden]
    public readonly List<string> startGroup = new();

    /// <summary>Receives one float: the bytes of a group still to fetch, or its progress.</summary>
    public delegate void DownloadHandler(float value);

    /// <summary>
    /// Queues a configured group that has assets, unless it is already waiting; its status becomes
    /// 0 whatever it was. A complete or downloading group is queued again and runs again in turn.
    /// Anything else is ignored.
    /// </summary>
    /// <param name="updateManifest">Not used.</param>
    public static void Download(string group, bool updateManifest = false)
    {
        if (group is null || !groupMap.ContainsKey(group) || Versions.GetGroupAssets([group]).Length == 0 || PreparedGroup.Contains(group))
        {
            return;
        }
        PreparedGroup.Add(group);
        Instance.downloadGroup[group] = 0;
    }

    /// <summary>Queues every automatic group that is not complete, in configuration order.</summary>
    public static void HandleAutoDownload()
    {
        foreach (var config in groupMap.Values)
        {
            if (config.IsAutoDownload && !IsDownloaded(config.GroupName))
            {
                Download(config.GroupName, false);
            }
        }
    }

    /// <summary>
    /// The per-frame step: admits at most one queued group, starts the admitted ones not started
    /// yet, lets the complete ones go, then advances the asset cache's delayed unloads (the cache's
    /// only per-frame call). A group admitted twice (queued again while it downloaded) starts its
    /// second run in the walk that lets the first go.
    /// </summary>
    [ScriptHidden]
    public void StepDownloads()
    {
        if (PreparedGroup.Count > 0 && ProgressingGroup.Count < maxDownloadGroup)
        {
            var next = PreparedGroup[0];
            PreparedGroup.RemoveAt(0);
            ProgressingGroup.Add(next);
        }
        for (int i = 0; i < ProgressingGroup.Count; i++)
        {
            var name = ProgressingGroup[i];
            if (!groupMap.ContainsKey(name))
            {
                continue;
            }
            if (!startGroup.Contains(name))
            {
                StartRoutine(DownloadAsync(name, false, true));
                startGroup.Add(name);
            }
            else if (GetDownloadProgress(name) >= Complete)
            {
                ProgressingGroup.RemoveAt(i);
                i--;
                startGroup.Remove(name);
            }
        }
        AssetManager.Instance.Update();
    }

    /// <summary>Whether the group's download routine has been started.</summary>
    [ScriptHidden]
    public bool IsStartDownload(string group) => startGroup.Contains(group);

    /// <summary>A group's start: sized, then complete at once when nothing is missing (no event), else its transfer.</summary>
    [ScriptHidden]
    public IEnumerator DownloadAsync(string group, bool updateManifest, bool download)
    {
        if (IsStartDownload(group))
        {
            yield break;
        }
        if (download)
        {
            downloadGroup[group] = 0;
        }
        var size = Versions.GetDwonloadSizeWithGroup([group]);
        yield return size;
        if (size.downloadSize <= 0)
        {
            downloadGroup[group] = Complete;
            yield break;
        }
        if (download)
        {
            StartRoutine(Downloading(size, group));
        }
    }

    /// <summary>
    /// A group's transfer with its retries: the status follows the transfer's progress; a failed
    /// attempt restarts the failed files until <see cref="maxRetryTimes"/> retries are used. Then
    /// 100 and "DonwloadFinish", or -1 and the group leaves the queue.
    /// </summary>
    [ScriptHidden]
    public IEnumerator Downloading(GetDownloadSize size, string group)
    {
        ArgumentNullException.ThrowIfNull(size);
        groupRetryTimes[group] = 0;
        var task = size.DownloadAsync();
        downloadTasks[group] = task;
        // The transfer drops its progress handlers when an attempt ends; a retry gets a new one.
        task.updated += progress => downloadGroup[group] = progress.progress;
        while (task.status != OperationStatus.Success)
        {
            if (task.isDone)
            {
                if (groupRetryTimes[group] >= maxRetryTimes)
                {
                    break;
                }
                groupRetryTimes[group]++;
                task.updated += progress => downloadGroup[group] = Math.Min(progress.progress, 1f);
                task.Retry();
            }
            yield return null;
        }
        if (task.status == OperationStatus.Failed)
        {
            downloadGroup[group] = Failed;
            StopDownload(group);
            EngineLog.Warning(string.Format("Group Download Error. group={0}", group));
        }
        else
        {
            downloadGroup[group] = Complete;
            EngineLog.Warning(string.Format("Group DOWNLOAD completed. {0}", group));
            SendGroupFinished(group);
        }
        downloadTasks.Remove(group);
    }

    /// <summary>
    /// Takes a group with a running transfer out of the queue. The transfer itself runs on: it
    /// still sets the status when it ends and announces a completed group. A group that is only
    /// queued stays queued.
    /// </summary>
    public static void StopDownload(string group)
    {
        var facade = Instance;
        if (group is null || !facade.downloadTasks.ContainsKey(group))
        {
            return;
        }
        PreparedGroup.Remove(group);
        RemoveAll(ProgressingGroup, group);
        RemoveAll(facade.startGroup, group);
    }

    /// <summary>Pauses the group's running transfer; nothing without one.</summary>
    public static void PauseDownload(string group)
    {
        if (group is not null && Instance.downloadTasks.TryGetValue(group, out var task))
        {
            task.Pause();
        }
    }

    /// <summary>Resumes the group's paused transfer; nothing without one.</summary>
    public static void ResumeDownload(string group)
    {
        if (group is not null && Instance.downloadTasks.TryGetValue(group, out var task))
        {
            task.UnPause();
        }
    }

    /// <summary>On a later frame, the bytes the group still needs (as a float) to the handler; an unconfigured group is logged.</summary>
    public static void GetDownloadSize(string group, DownloadHandler? handler)
    {
        if (!IsConfigured(group))
        {
            return;
        }
        Instance.StartRoutine(SizeQuery(group, handler));
    }

    /// <summary>
    /// On a later frame, after any version check, the part of the group's bytes that is present
    /// (0 to 1) to the handler: -1 for a failed group, 1 for a group whose bundles have no bytes
    /// at all (nothing to fetch). An unconfigured group is logged.
    /// </summary>
    public static void GetRealDownloadProgress(string group, DownloadHandler? handler)
    {
        if (!IsConfigured(group))
        {
            return;
        }
        Instance.StartRoutine(Instance.ProgressQuery(group, handler));
    }

    /// <summary>
    /// Deletes the download folder with everything in it (the status file included) and makes it
    /// again empty. Statuses, the queue and running transfers are left as they are and nothing is
    /// announced, so this is for a start before the framework runs, not for a running app.
    /// </summary>
    public static void ClearDownloadData()
    {
        var folder = Downloader.DownloadDataPath;
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
        Directory.CreateDirectory(folder);
    }

    /// <summary>Deletes the groups' downloaded files (those other content still needs stay), recomputes their statuses, then "DownloadInitFinish".</summary>
    public static Routine ClearResByGroupNames(string[] groupNames)
    {
        ArgumentNullException.ThrowIfNull(groupNames);
        return Instance.StartRoutine(ClearGroups(groupNames));
    }

    static IEnumerator ClearGroups(string[] groupNames)
    {
        yield return Versions.ClearFilesAsyncByGroupNames(groupNames);
        RefreshDownloadStatus(groupNames);
        DownloadInitFinishCallBackToLua();
    }

    static IEnumerator SizeQuery(string group, DownloadHandler? handler)
    {
        var size = Versions.GetDwonloadSizeWithGroup([group]);
        yield return size;
        handler?.Invoke(size.downloadSize);
    }

    IEnumerator ProgressQuery(string group, DownloadHandler? handler)
    {
        while (isChecking)
        {
            yield return null;
        }
        var size = Versions.GetDwonloadSizeWithGroup([group]);
        yield return size;
        float answer;
        if (downloadGroup.TryGetValue(group, out float status) && status == Failed)
        {
            answer = Failed;
        }
        else if (size.totalSize <= 0)
        {
            answer = 1f;
        }
        else
        {
            answer = (float)(1.0 - (double)size.downloadSize / size.totalSize);
        }
        handler?.Invoke(answer);
    }

    static bool IsConfigured(string group)
    {
        if (group is not null && groupMap.ContainsKey(group))
        {
            return true;
        }
        EngineLog.Error(string.Format("read GroupInfoConfig.asset error. not found group = {0}", group));
        return false;
    }

    static void RemoveAll(List<string> names, string name)
    {
        for (int i = names.Count - 1; i >= 0; i--)
        {
            if (names[i] == name)
            {
                names.RemoveAt(i);
            }
        }
    }
}
