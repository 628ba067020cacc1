using System.Collections;
using System.Text;
using Host.App;
using Host.Bridges;
using Parcelio;
using Parcelio.Scripts;
using Platform.Engine;
using Platform.Scripting;

namespace Host.Content;

/// <summary>
/// The content facade: one component of the main scene, reached through <see cref="SceneSingleton{T}.Instance"/>.
/// Its start runs the bundle framework's initialisation and reads the group configuration; it
/// keeps one download status per group (no entry: unknown, 0: queued, 0 to 1: the fraction done,
/// 100: complete, -1: failed), downloads queued groups in the background, and makes live copies
/// of cached templates for the scripts. Statuses live in memory only: completion is judged again
/// from the files at every status computation. Results reach the scripts as funnel events
/// ("DownloadInitFinish", "DonwloadFinish"). Main thread only; the transfers run on the
/// framework's workers and are read back once a frame.
/// </summary>
[ScriptVisible]
public sealed partial class VersionManager : SceneSingleton<VersionManager>
{
    /// <summary>The asset path of the group configuration.</summary>
    public const string GroupConfigPath = "Assets/Arts/Config/RunTime/GroupInfoConfig.asset";

    /// <summary>The script-owned file in the download folder.</summary>
    const string StatusFileName = "DownloadStatus.txt";

    /// <summary>The status of a group every bundle of which is present and verified.</summary>
    const float Complete = 100f;

    /// <summary>The status of a group whose download failed after its retries.</summary>
    const float Failed = -1f;

    /// <summary>The groups of the loaded configuration by name, in configuration order.</summary>
    [ScriptHidden]
    public static readonly Dictionary<string, GroupInfo.GroupAssetConfig> groupMap = new(StringComparer.Ordinal);

    /// <summary>Retries used per group by its current or last download.</summary>
    [ScriptHidden]
    public static readonly Dictionary<string, int> groupRetryTimes = new(StringComparer.Ordinal);

    /// <summary>A version check is running; later checks and progress queries wait for it.</summary>
    [ScriptHidden]
    public static bool isChecking;

    /// <summary>The build's app name, lower case without blanks, once <see cref="Init"/> ran; it selects asset variants.</summary>
    [ScriptHidden]
    public static string? appName;

    // The run-time re-check that is running, if any: a new one stops it.
    static Routine? s_recheck;

    /// <summary>The status of each group (see the class summary).</summary>
    [ScriptHidden]
    public readonly Dictionary<string, float> downloadGroup = new(StringComparer.Ordinal);

    /// <summary>Full path of the script-owned status file once <see cref="Init"/> ran; null before.</summary>
    [ScriptHidden]
    public string? downloadStatusFile;

    /// <summary>The result of the last preload size query.</summary>
    public GetDownloadSize? preloadResDownloadSize;

    // A private copy: what the framework loaded goes back as soon as it is read.
    GroupInfo? groupInfo;

    /// <summary>Creation: a new facade starts from an empty configuration and queue.</summary>
    [ScriptHidden]
    public override void Initialize()
    {
        groupMap.Clear();
        groupRetryTimes.Clear();
        PreparedGroup.Clear();
        ProgressingGroup.Clear();
        maxDownloadGroup = 1;
        isChecking = false;
        VersionCheckSucceeded = false;
        VersionCheckRefused = false;
        appName = null;
        s_recheck = null;
    }

    /// <summary>Per-frame phase: the content facade's step.</summary>
    protected override void Update() => StepDownloads();

    /// <summary>
    /// The start, waited on by the start-up: the app name for variants, the bundle framework
    /// (<see cref="InitVEngine"/>, which sends "DownloadInitFinish" at its end), then the status
    /// file's place. A failed framework start is reported by the framework's log; the app goes on
    /// with what was loaded.
    /// </summary>
    public IEnumerator Init()
    {
        appName = AppNameOf(AppData.ChannelData?.AppName);
        yield return InitVEngine();
        downloadStatusFile = Downloader.DownloadDataPath + "/" + StatusFileName;
    }

    /// <summary>
    /// The framework's start: downloaded files are checked by hash; the version lists are read and
    /// the manifests loaded; then the group configuration and every group's status, announced.
    /// </summary>
    /// <remarks>
    /// The transfers' own HTTP client already allows 1000 connections per server, so nothing here
    /// widens the shared web request pool, whose bound protects the rest of the app.
    /// </remarks>
    [ScriptHidden]
    public IEnumerator InitVEngine()
    {
        // The downloader takes its own base address when it wakes: it must be awake before the
        // update state names the content server, or the first transfer's start would undo that.
        Downloader.Ensure();
        Versions.VerifyMode = VerifyMode.Hash;
        yield return Versions.InitializeAsync();
        ReloadGroupInfo();
        InitDownloadStatusAndCallBack();
    }

    /// <summary>"My App" gives "myapp".</summary>
    internal static string AppNameOf(string? buildName) =>
        (buildName ?? string.Empty).Replace(" ", string.Empty, StringComparison.Ordinal).ToLowerInvariant();

    /// <summary>
    /// Reads the group configuration again. A configuration that is not listed, not loadable or not
    /// a group configuration is logged and the one read before stays. A name listed twice keeps its
    /// first entry.
    /// </summary>
    [ScriptHidden]
    public static void ReloadGroupInfo()
    {
        if (!Versions.Contains(GroupConfigPath))
        {
            EngineLog.Error("GroupInfoConfig.asset not found");
            return;
        }
        var handle = Asset.Load(GroupConfigPath, Asset.ObjectType);
        try
        {
            if (handle?.asset is null)
            {
                EngineLog.Error("GroupInfoConfig.asset load failed");
                return;
            }
            if (handle.asset is not GroupInfo loaded)
            {
                EngineLog.Error("GroupInfoConfig.asset is not a correct text format");
                return;
            }
            var copy = loaded.Clone();
            Instance.groupInfo = copy;
            groupMap.Clear();
            for (int i = 0; i < copy.allGroup.Count; i++)
            {
                var group = copy.allGroup[i];
                if (!groupMap.TryAdd(group.GroupName, group))
                {
                    EngineLog.Warning("GroupInfoConfig.asset lists the group " + group.GroupName + " more than once; its first entry is used.");
                    continue;
                }
                groupRetryTimes.TryAdd(group.GroupName, 0);
            }
        }
        finally
        {
            // A failed load has given its reference back already.
            if (handle is not null && handle.referenceCount > 0)
            {
                handle.Release();
            }
        }
    }

    /// <summary>Computes the status of every configured group.</summary>
    public static void InitDownloadStatus()
    {
        var status = Instance.downloadGroup;
        foreach (var name in groupMap.Keys)
        {
            ComputeStatus(status, name);
        }
    }

    /// <summary>Computes the status of the given groups: complete ones read 100, a stale 100 goes, 0, fractions and -1 stay.</summary>
    public static void RefreshDownloadStatus(string[] groups)
    {
        ArgumentNullException.ThrowIfNull(groups);
        var status = Instance.downloadGroup;
        for (int i = 0; i < groups.Length; i++)
        {
            if (groups[i] is { } name)
            {
                ComputeStatus(status, name);
            }
        }
    }

    /// <summary><see cref="InitDownloadStatus"/>, then "DownloadInitFinish" to the scripts.</summary>
    public static void InitDownloadStatusAndCallBack()
    {
        InitDownloadStatus();
        DownloadInitFinishCallBackToLua();
    }

    /// <summary>Sends {"Method":"DownloadInitFinish"} through the native funnel.</summary>
    [ScriptHidden]
    public static void DownloadInitFinishCallBackToLua() => NativeUtils.CallBackToLua(new List<KeyValuePair<string, object?>>
    {
        new(NativeEventConst.EVENT_ID_KEY, NativeEventConst.DOWNLOAD_INIT_FINISH),
    });

    /// <summary>
    /// A group is complete when every bundle it needs is there to be read: shipped with the app, or
    /// downloaded whole with the listed hash. A group without bundles has nothing to fetch and is
    /// complete too. Shipped bundles count because sizing counts them as present: a group made only
    /// of them has nothing left to download, and must not wait for 100 forever.
    /// </summary>
    static void ComputeStatus(Dictionary<string, float> status, string group)
    {
        bool complete = true;
        foreach (var bundle in Versions.GetGroupBundles([group]))
        {
            if (!Versions.IsDownloaded(bundle, checkShipped: true))
            {
                complete = false;
                break;
            }
        }
        if (complete)
        {
            status[group] = Complete;
        }
        else if (status.TryGetValue(group, out float value) && value == Complete)
        {
            status.Remove(group);
        }
    }

    /// <summary>The group's status; -1 for a group without one (as for a failed one).</summary>
    public static float GetDownloadProgress(string group) =>
        Instance.downloadGroup.TryGetValue(group, out float value) ? value : Failed;

    /// <summary>True for every group when assets come from the authoring folders; else the status is 100.</summary>
    public static bool IsDownloaded(string group) => Versions.SimulationMode || GetDownloadProgress(group) >= Complete;

    /// <summary>Queued or under way: a status from 0 up to, not including, 100 (a group at 1 is still downloading).</summary>
    public static bool IsDownloading(string group) =>
        Instance.downloadGroup.TryGetValue(group, out float value) && value >= 0 && value < Complete;

    /// <summary>Whether the configuration lists the group.</summary>
    public static bool HasGroup(string group) => group is not null && groupMap.ContainsKey(group);

    /// <summary>The group's automatic-download flag; an unknown group is logged and answers false.</summary>
    public static bool IsAutoDownloadGroup(string group)
    {
        if (group is not null && groupMap.TryGetValue(group, out var config))
        {
            return config.IsAutoDownload;
        }
        EngineLog.Error(string.Format("read GroupInfoConfig.asset error. not found group = {0}", group));
        return false;
    }

    /// <summary>Whether the group is one the update state downloads before play (the package's inner groups).</summary>
    public static bool IsPackageInnerGroup(string groupName) => Instance.groupInfo is { } info && info.preloadGroup.Contains(groupName);

    /// <summary>Whether the bundles list the asset path.</summary>
    public static bool Contains(string assetPath) => assetPath is not null && Versions.Contains(assetPath);

    /// <summary>The base address bundle downloads are fetched from (ending with "/").</summary>
    public static void SetDownloadURL(string downloadURL)
    {
        ArgumentNullException.ThrowIfNull(downloadURL);
        Downloader.DownloadURL = downloadURL;
    }

    /// <summary>The local download folder (the persistent data folder + "/Bundles"), not an address.</summary>
    public static string GetDownloadURL() => Downloader.DownloadDataPath;

    /// <summary>Offline, every bundle counts as present and nothing is fetched.</summary>
    public static void SetOfflineMode(bool isOffline) => Versions.OfflineMode = isOffline;

    /// <summary>The whole status file as text; "" when there is none yet, or before <see cref="Init"/>.</summary>
    public static string GetDownloadData()
    {
        var file = Instance.downloadStatusFile;
        if (file is null || !File.Exists(file))
        {
            return string.Empty;
        }
        return File.ReadAllText(file, Encoding.UTF8);
    }

    /// <summary>
    /// Replaces the status file's content with the text, whole (a crash leaves the old text or the
    /// new one, never half of each). Nothing is written while assets come from the authoring folders.
    /// </summary>
    /// <exception cref="InvalidOperationException">Called before <see cref="Init"/>: the file has no place yet and nothing is written.</exception>
    public static void SaveDownloadData(string data)
    {
        if (Versions.SimulationMode)
        {
            return;
        }
        var file = Instance.downloadStatusFile
            ?? throw new InvalidOperationException("The download status cannot be saved before the content has started.");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        AtomicFile.WriteAllBytes(file, Encoding.UTF8.GetBytes(data ?? string.Empty));
    }

    /// <summary>The group configuration in use (tests).</summary>
    internal GroupInfo? GroupConfiguration => groupInfo;

    static void SendGroupFinished(string group) => NativeUtils.CallBackToLua(new List<KeyValuePair<string, object?>>
    {
        new(NativeEventConst.EVENT_ID_KEY, NativeEventConst.DWONLOAD_FINISH),
        new("group", group),
    });
}
