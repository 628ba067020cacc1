using System.Collections;
using System.Globalization;
using System.Text.Json;
using Host.Bridges;
using Host.Content;
using Norvale;
using Norvale.Net;
using Platform.Web;
using Tessera;

namespace Host.App;

/// <summary>
/// The update state (id 1): asks the hot-update configuration server for the current record, decides
/// with it between a new app, new content or nothing, and moves on to the run state. When no usable
/// record can be had the player is offered a retry, or the network check, from which the check can be
/// skipped. Everything runs on the main thread; the waiting steps are routines on the shared runner.
/// </summary>
public sealed partial class AppUpdateState : ZentiroFSMState
{
    /// <summary>Downloads at or below this many MB show no progress bar.</summary>
    public static float minShowProgressSize = 0.5f;

    /// <summary>MB of content to download, set by the size check of the content download.</summary>
    public float downloadTotalSize;

    /// <summary>The content update in progress is required.</summary>
    public bool mustUpdate;

    public AppUpdateState() : base((uint)GameStateType.AppUpdate, "AppUpdate")
    {
    }

    /// <summary>Entry, called by the state machine inside the change from the start-up state.</summary>
    public override void OnEnter(ZentiroFSMState? pre)
    {
        try
        {
            FBToolKit.Instance.FacebookLogAppEvent("qz_hot_update_start", 0, string.Empty);
            // From here on the build record's revision means the content revision on this device.
            if (AppData.ChannelData is { } record)
            {
                record.Svn = PersistentDataMgr.GetInt(PokerConst.SvnVersionKey, 0);
            }
            ZentiroHttpClient.getInstance().ReceiveNetDetectionHandler += HttpDetectionHandler;
            RoutineManager.AddRoutine(HotUpdateHandle());
        }
        catch (Exception e)
        {
            var text = "Update:" + DateTime.Now.ToString(CultureInfo.CurrentCulture) + e.Message;
            TipsManager.Push("InitFaild", text, VidorIrazud.QuitApplication, VidorIrazud.QuitApplication, string.Empty, string.Empty);
            BuglyToolkit.ReportException("InitFaild", text, e.StackTrace ?? string.Empty);
            Logger.Error(e.ToString());
        }
    }

    public override void Update(float deltaTime, float unscaleTime)
    {
    }

    /// <summary>Exit, called by the state machine; answers of the network check go to the scripts alone from now on.</summary>
    public override void OnLeave(ZentiroFSMState? next)
    {
        FBToolKit.Instance.FacebookLogAppEvent("qz_hot_update_end", 0, string.Empty);
        ZentiroHttpClient.getInstance().ReceiveNetDetectionHandler -= HttpDetectionHandler;
    }

    /// <summary>Requests the record, then decides; with no usable record, the network-error dialog.</summary>
    public IEnumerator HotUpdateHandle()
    {
        if (!HasHotUpdateServer())
        {
            // A desktop build may carry no configuration server at all; asking the never-resolving
            // placeholder host would only leave the player at a dialog that cannot succeed.
            Logger.Warning("No hot-update server is configured (" + PokerConst.HotUpdateHostVariable
                + " is unset): the check is skipped and the packaged content runs.");
            SkipHotUpdate();
            yield break;
        }
        yield return RoutineManager.AddRoutine(RequestHotUpdateData());
        if (!IsCurrent)
        {
            // The check was skipped, or another retry finished first, while this request ran.
            yield break;
        }
        var record = AppData.HotUpdateData;
        if (record is not null)
        {
            var reason = UnusableVersions(AppData.ChannelData?.Version, record);
            if (reason is null)
            {
                VersionManager.SetDownloadURL(record.VDic);
                AppVersionStateHandle(CheckGameVersion());
                yield break;
            }
            RejectRecord(reason);
        }
        ShowNetworkError();
    }

    /// <summary>One request for the record; the record is cleared first and stays so on any failure.</summary>
    public IEnumerator RequestHotUpdateData() => Request(false, OnFinishHotUpdateInfo);

    /// <summary>The request of the run-time re-check: analytics through the Umeng kit instead.</summary>
    public static IEnumerator RequestHotUpdateDataStatic() => Request(true, OnFinishHotUpdateInfoStatic);

    /// <summary>Reads a finished request's body into <see cref="AppData.HotUpdateData"/>.</summary>
    public void OnFinishHotUpdateInfo(WebRequest request) => ReadReply(request.Text);

    public static void OnFinishHotUpdateInfoStatic(WebRequest request) => ReadReply(request.Text);

    /// <summary>The app-version half of the decision; equal versions go on to <see cref="CheckDataVersion"/>.</summary>
    public AppVersionState CheckGameVersion()
    {
        ShowStep(6);
        return Decide(AppData.ChannelData!.Version, DeviceRevision, AppData.HotUpdateData!, LocalHotfix.isLocalHotfix);
    }

    /// <summary>The content-revision half of the decision.</summary>
    public AppVersionState CheckDataVersion() => CheckDataVersionStatic();

    /// <summary>With no record there is nothing known to update.</summary>
    public static AppVersionState CheckDataVersionStatic() => AppData.HotUpdateData is { } record
        ? DecideData(DeviceRevision, record, LocalHotfix.isLocalHotfix)
        : AppVersionState.NotHotUpdate;

    /// <summary>Acts on the decision.</summary>
    public void AppVersionStateHandle(AppVersionState versionState)
    {
        ShowStep(7);
        switch (versionState)
        {
            case AppVersionState.MustUpdateAPP:
                AskDownloadNewApp(true, VidorIrazud.QuitApplication);
                break;
            case AppVersionState.HaveNewerApp:
                AskDownloadNewApp(false, OnDeclineNewApp);
                break;
            case AppVersionState.MustHotUpdateData:
                RoutineManager.AddRoutine(AskHotUpdate(true));
                break;
            case AppVersionState.HaveNewerData:
                RoutineManager.AddRoutine(AskHotUpdate(false));
                break;
            case AppVersionState.NotHotUpdate:
                UpdateFinish();
                break;
        }
    }

    /// <summary>The network-check view's answer: a JSON object whose "btn" is "retry", "close" or "skip".</summary>
    public void HttpDetectionHandler(string res)
    {
        if (string.IsNullOrEmpty(res))
        {
            return;
        }
        string? button;
        try
        {
            using var doc = JsonDocument.Parse(res);
            button = doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("btn", out var value)
                && value.ValueKind == JsonValueKind.String
                ? value.GetString()
                : null;
        }
        catch (JsonException e)
        {
            Logger.Warning("Network-check answer ignored, it is not JSON: " + e.Message);
            return;
        }
        switch (button)
        {
            case "retry":
            case "close":
                RoutineManager.AddRoutine(HotUpdateHandle());
                break;
            case "skip":
                SkipHotUpdate();
                break;
        }
    }

    /// <summary>Gives up the check: an empty record, the stored address override removed, the run state.</summary>
    public void SkipHotUpdate()
    {
        ShowStep(5);
        AppData.HotUpdateData = new HotUpdateData();
        FBToolKit.Instance.FacebookLogAppEvent("qz_skip_hot_update", 0, string.Empty);
        PersistentDataMgr.DeleteKey(PokerConst.HotUpdateURLProtocolKey);
        PersistentDataMgr.DeleteKey(PokerConst.HotUpdateURLHostKey);
        PersistentDataMgr.DeleteKey(PokerConst.HotUpdateURLPathKey);
        PersistentDataMgr.DeleteKey(PokerConst.HotUpdateURLValidCount);
        UpdateFinish();
    }

    /// <summary>Stores the record's revision as the device's, once its content is in place.</summary>
    public void UpdateRecord()
    {
        if (AppData.HotUpdateData is not { } record)
        {
            return;
        }
        PersistentDataMgr.SetInt(PokerConst.SvnVersionKey, record.SvnVersion);
        if (AppData.ChannelData is { } channel)
        {
            channel.Svn = PersistentDataMgr.GetInt(PokerConst.SvnVersionKey, 0);
        }
    }

    public void UpdateFinish() => VidorIrazud.Instance?.ChangeState((uint)GameStateType.AppRun);

    /// <summary>
    /// Stores an alternative address document {"protocol", "host", "path"} as an override for the next
    /// two requests. Nothing requests that document; the address rule still judges what is stored.
    /// </summary>
    public void OnFinishCDNHotUpdateURL(WebRequest request)
    {
        ShowStep(3);
        var body = request.Text;
        if (string.IsNullOrEmpty(body))
        {
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && Text(root, "protocol") is { } protocol
                && Text(root, "host") is { } host
                && Text(root, "path") is { } path)
            {
                PersistentDataMgr.SetString(PokerConst.HotUpdateURLProtocolKey, protocol);
                PersistentDataMgr.SetString(PokerConst.HotUpdateURLHostKey, host);
                PersistentDataMgr.SetString(PokerConst.HotUpdateURLPathKey, path);
                PersistentDataMgr.SetInt(PokerConst.HotUpdateURLValidCount, UpdateAddress.MaxOverrideUses);
            }
        }
        catch (JsonException e)
        {
            Logger.Warning("The alternative hot-update address is not JSON: " + e.Message);
        }
    }

    /// <summary>
    /// The decision from the app's version, the device's content revision and the record. The
    /// versions must be comparable (<see cref="UnusableVersions"/>); a newer app than the server's
    /// skips the content check.
    /// </summary>
    internal static AppVersionState Decide(string appVersion, int deviceRevision, HotUpdateData record, bool localHotfix)
    {
        if (CommonUtils.CompareVersion(appVersion, record.MinVersion) == -1)
        {
            return AppVersionState.MustUpdateAPP;
        }
        int current = CommonUtils.CompareVersion(appVersion, record.Version);
        if (current == -1)
        {
            return AppVersionState.HaveNewerApp;
        }
        if (current == 1)
        {
            return AppVersionState.NotHotUpdate;
        }
        return DecideData(deviceRevision, record, localHotfix);
    }

    /// <summary>
    /// The content half. With the local hot-fix switch only the lowest revision counts. A device
    /// ahead of the server is brought back to the server's revision.
    /// </summary>
    internal static AppVersionState DecideData(int deviceRevision, HotUpdateData record, bool localHotfix)
    {
        if (localHotfix)
        {
            return deviceRevision < record.MinSvnVersion ? AppVersionState.MustHotUpdateData : AppVersionState.NotHotUpdate;
        }
        if (deviceRevision == record.SvnVersion)
        {
            return AppVersionState.NotHotUpdate;
        }
        if (deviceRevision < record.MinSvnVersion)
        {
            return AppVersionState.MustHotUpdateData;
        }
        return deviceRevision < record.SvnVersion ? AppVersionState.HaveNewerData : AppVersionState.MustHotUpdateData;
    }

    /// <summary>Why the versions cannot be compared, or null when they can.</summary>
    internal static string? UnusableVersions(string? appVersion, HotUpdateData record)
    {
        if (!IsComparableVersion(appVersion))
        {
            return "the app's own version '" + appVersion + "' is not a dotted series of whole numbers";
        }
        if (!IsComparableVersion(record.MinVersion))
        {
            return "its MinVersion '" + record.MinVersion + "' is not a dotted series of whole numbers";
        }
        if (!IsComparableVersion(record.Version))
        {
            return "its Version '" + record.Version + "' is not a dotted series of whole numbers";
        }
        return null;
    }

    /// <summary>
    /// Why the record's addresses cannot be followed, or null when they can: the bundle base must be
    /// https, or http to this machine; so must the app package address unless the record names none.
    /// </summary>
    internal static string? UnusableAddresses(HotUpdateData record)
    {
        if (!UpdateAddress.IsAccepted(record.VDic))
        {
            return "its VDic '" + record.VDic + "' is not an https address, nor http to this machine";
        }
        if (!string.IsNullOrEmpty(record.DownLoadURL) && !UpdateAddress.IsAccepted(record.DownLoadURL))
        {
            return "its DownLoadURL '" + record.DownLoadURL + "' is not an https address, nor http to this machine";
        }
        return null;
    }

    /// <summary>Whether <see cref="CommonUtils.CompareVersion"/> can read the text: whole numbers separated by ".".</summary>
    internal static bool IsComparableVersion(string? version)
    {
        if (string.IsNullOrEmpty(version))
        {
            return false;
        }
        var parts = version.Split('.');
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Reads a reply body into the current record; the local hot-fix record replaces it when the
    /// switch is on. An unreadable body is reported and leaves the record as it was; a record whose
    /// addresses cannot be followed is dropped, so nothing downloads from it.
    /// </summary>
    internal static void ReadReply(string body)
    {
        ShowStep(4);
        try
        {
            AppData.HotUpdateData = HotUpdateData.Read(body);
            if (LocalHotfix.isLocalHotfix)
            {
                var local = PersistentDataMgr.GetString(PokerConst.LocalHotUpdateVersionKey);
                if (!string.IsNullOrEmpty(local))
                {
                    AppData.HotUpdateData = HotUpdateData.Read(local);
                }
            }
        }
        catch (Exception e)
        {
            BuglyToolkit.ReportException(
                "InitFaild",
                string.Format(CultureInfo.InvariantCulture, "OnFinishHotUpdateInfo='{0}', {1}", body, e.Message),
                e.StackTrace ?? string.Empty);
            Logger.Error(e.ToString());
        }
        if (AppData.HotUpdateData is { } record && UnusableAddresses(record) is { } reason)
        {
            RejectRecord(reason);
        }
    }

    bool IsCurrent => ReferenceEquals(VidorIrazud.Instance?.FSM?.CurState, this);

    static int DeviceRevision => AppData.ChannelData?.Svn ?? 0;

    static IEnumerator Request(bool fromRunTime, Action<WebRequest> onFinish)
    {
        AppData.HotUpdateData = null;
        ShowStep(1);
        if (fromRunTime)
        {
            UmengToolKit.Instance.RecordEvent("qz_request_hot_update_info", string.Empty, 0);
        }
        else
        {
            FBToolKit.Instance.FacebookLogAppEvent("qz_request_hot_update_info", 0, string.Empty);
        }
        var url = Util.HotUpdateInfoUrl;
        // The override has its own check; this one also covers built-in parts a script has changed.
        if (!LocalHotfix.isLocalHotfix && !UpdateAddress.IsAccepted(url))
        {
            Logger.Warning("Hot-update request refused (only https, or http to this machine, is used): " + url);
            yield break;
        }
        var www = WebRequest.Get(url);
        yield return RoutineManager.AddRoutine(ZentiroHttpClient.getInstance().request(www, onFinish, null));
    }

    static bool HasHotUpdateServer()
    {
        if (LocalHotfix.isLocalHotfix || !PokerConst.IsHotUpdateHostUnset)
        {
            return true;
        }
        // An override in force names a server of its own even in a build that names none.
        return Util.HasAcceptedHotUpdateOverride();
    }

    static void RejectRecord(string reason)
    {
        var text = "The hot-update record cannot be used: " + reason + ".";
        AppData.HotUpdateData = null;
        BuglyToolkit.ReportException("InitFaild", text, string.Empty);
        Logger.Error(text);
    }

    static void ShowStep(int step) => VidorIrazud.UpdateProgress(Localizable.GetVersionCheckStr(step), -1);

    static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>The network-error dialog: Retry asks for the record again, the other button opens the network check.</summary>
    void ShowNetworkError() =>
        TipsManager.Push("netError", Localizable.NetWorkError, OnRetry, OnNetworkDetection, Localizable.Retry, Localizable.NetworkDetection);

    void OnRetry() => RoutineManager.AddRoutine(HotUpdateHandle());

    void OnNetworkDetection() => Host.Net.NetWorkUtils.OpenNetworkDetection(true);

    // The declined optional app update still goes on to the content check.
    void OnDeclineNewApp() => AppVersionStateHandle(CheckDataVersion());
}
