using System.Collections;
using System.Globalization;
using Host.App;
using Norvale;
using Parcelio;
using Platform.Engine;
using Platform.Scripting;
using Tessera;

namespace Host.Content;

// The checks against the content server: the version check, the refresh of the group
// configuration, the size of the preload content, and the re-check the scripts start at run time.
public sealed partial class VersionManager
{
    /// <summary>Starts a version check without progress display on the facade; answers its routine.</summary>
    public static Routine UpdateVersionAsync() => Instance.StartRoutine(Instance.CheckUpdateVersion());

    /// <summary>A version check: the remote versions list and the manifests that changed, fetched and applied.</summary>
    [ScriptHidden]
    public IEnumerator CheckUpdateVersion() => CheckVersion(showProgress: false);

    /// <summary>A version check whose transfer, when above the progress threshold, is shown on the loading view.</summary>
    public IEnumerator CheckUpdateVersionWithProgress() => CheckVersion(showProgress: true);

    /// <summary>
    /// Whether the last version check got the server's versions list and every manifest that
    /// changed. Sizes computed after a failed one are those of the content loaded before, which
    /// say nothing of what the server holds.
    /// </summary>
    internal static bool VersionCheckSucceeded { get; private set; }

    /// <summary>Whether the last version check failed on a list it got but does not trust (<see cref="CheckUpdate.untrusted"/>).</summary>
    internal static bool VersionCheckRefused { get; private set; }

    /// <summary>
    /// One check at a time: a second one waits, a frame at a time, for the first to end. A failed
    /// check is only logged (and noted in <see cref="VersionCheckSucceeded"/>): what was loaded
    /// before stays in use.
    /// </summary>
    IEnumerator CheckVersion(bool showProgress)
    {
        while (isChecking)
        {
            yield return null;
        }
        isChecking = true;
        VersionCheckSucceeded = false;
        VersionCheckRefused = false;
        try
        {
            var check = Versions.CheckUpdateAsync();
            yield return check;
            if (check.status != OperationStatus.Success)
            {
                VersionCheckRefused = check.untrusted;
                EngineLog.Warning("Failed to update version information, please check the network status and try again.");
                yield break;
            }
            if (check.downloadSize > 0)
            {
                var batch = check.DownloadAsync();
                if (showProgress && batch.totalSize / 1024f / 1024f > AppUpdateState.minShowProgressSize)
                {
                    batch.updated += OnVersionTransferProgress;
                }
                yield return batch;
                if (batch.status != OperationStatus.Success)
                {
                    EngineLog.Warning("Failed to update version information, please check the network status and try again.");
                    yield break;
                }
            }
            VersionCheckSucceeded = true;
        }
        finally
        {
            isChecking = false;
        }
    }

    /// <summary>The loading view's line for a manifest transfer: "1.25MB/3.00MB" and the framework's speed.</summary>
    static void OnVersionTransferProgress(Operation operation)
    {
        var batch = (DownloadFiles)operation;
        float total = batch.totalSize / 1024f / 1024f;
        float done = batch.progress * total;
        string speed = CommonUtils.TransformNetSpeedStr(Parcelio.Download.TotalBandwidth / 1024f / 1024f, 1);
        string size = string.Format(CultureInfo.InvariantCulture, "{0}MB/{1}MB", done.ToString("0.00", CultureInfo.InvariantCulture), total.ToString("0.00", CultureInfo.InvariantCulture));
        VidorIrazud.UpdateProgress(Localizable.GetGameStateStr(GameStateType.AppStartup), batch.progress, true, size, speed);
    }

    /// <summary>Fetches a newer group configuration when the server has one, and reads it.</summary>
    public IEnumerator CheckUpdateGroupConfig()
    {
        var size = Versions.GetDownloadSizeAsync([GroupConfigPath]);
        yield return size;
        if (size.downloadSize <= 0)
        {
            yield break;
        }
        var batch = size.DownloadAsync();
        yield return batch;
        if (batch.status != OperationStatus.Success)
        {
            EngineLog.Warning("Failed to update GroupInfoConfig, please check the network status and try again.");
            yield break;
        }
        ReloadGroupInfo();
    }

    /// <summary>Sizes the preload content into <see cref="preloadResDownloadSize"/>; answers the routine to wait on.</summary>
    public static Routine GetPreloadResDownloadSize() => Instance.StartRoutine(Instance.PreloadSize());

    IEnumerator PreloadSize()
    {
        var info = groupInfo;
        if (info is null)
        {
            EngineLog.Error("groupInfo is null,check GroupInfoConfig.asset!");
            // No size: an earlier query's answer must not stand for this one.
            preloadResDownloadSize = null;
            yield break;
        }
        var assets = new List<string>();
        if (!info.isCompletePkg)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var inGroups = Versions.GetGroupAssets(info.preloadGroup.ToArray());
            for (int i = 0; i < inGroups.Length; i++)
            {
                if (seen.Add(inGroups[i]))
                {
                    assets.Add(inGroups[i]);
                }
            }
            for (int i = 0; i < info.preloadAsset.Count; i++)
            {
                if (seen.Add(info.preloadAsset[i]))
                {
                    assets.Add(info.preloadAsset[i]);
                }
            }
        }
        var size = Versions.GetDownloadSizeAsync(assets);
        preloadResDownloadSize = size;
        yield return size;
    }

    /// <summary>
    /// Asks the hot-update server again while the app runs; when the content must be updated, runs
    /// the version check, recomputes the statuses and queues the automatic groups. A running
    /// re-check is stopped first. A debug build never re-checks.
    /// </summary>
    /// <param name="considerSvnCtrl">Not used.</param>
    public static void CheckHotUpdateStateInRunTime(bool considerSvnCtrl)
    {
        if (AppConst.DebugMode)
        {
            return;
        }
        var facade = Instance;
        if (s_recheck is { IsDone: false } running)
        {
            facade.StopRoutine(running);
        }
        s_recheck = facade.StartRoutine(Recheck());
    }

    static IEnumerator Recheck()
    {
        yield return RoutineManager.AddRoutine(AppUpdateState.RequestHotUpdateDataStatic());
        if (AppData.HotUpdateData is null || AppUpdateState.CheckDataVersionStatic() != AppVersionState.MustHotUpdateData)
        {
            yield break;
        }
        yield return UpdateVersionAsync();
        InitDownloadStatusAndCallBack();
        HandleAutoDownload();
    }
}
