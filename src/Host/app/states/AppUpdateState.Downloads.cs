using System.Collections;
using System.Globalization;
using Host.Bridges;
using Host.Content;
using Norvale;
using Platform.Android;
using Platform.Engine;
using Platform.Network;
using Platform.Web;

namespace Host.App;

// After the decision: the new-app dialog with the platform's way to the new package, and the
// content check and download. On the desktop a new app means the store address opened in the
// browser: no package is ever downloaded or started here. New content is sized, fetched at once
// when small or on a local network and after the player agreed otherwise, and its revision is
// stored only once it is in place.
public sealed partial class AppUpdateState
{
    /// <summary>Content of this many MB or more is downloaded on a carrier network only after the player agreed.</summary>
    public const float AskDownloadSize = 5f;

    const string PackageSuffix = ".apk";
    const float BytesPerMegabyte = 1024f * 1024f;

    // Set by the content download's finish action, whichever run of the download (the first or a
    // retry started from one of its dialogs) got the content in place.
    bool contentDownloaded;

    /// <summary>The new-app dialog; its confirm takes the platform's way to the new package, its cancel runs <paramref name="cancelEvent"/>.</summary>
    public void AskDownloadNewApp(bool mustUpdate, Action cancelEvent)
    {
        TipsManager.Push(
            "UpdateApp",
            Localizable.NewVersionApp,
            () => GetNewApp(cancelEvent),
            cancelEvent,
            Localizable.GoDownLoad,
            mustUpdate ? Localizable.ExitGame : Localizable.Skip);
    }

    /// <summary>
    /// Android: the package, after a warning on carrier data; iPhone: the store address. The desktop
    /// follows the Windows player: one button that opens the address in the browser and quits.
    /// </summary>
    void GetNewApp(Action cancelEvent)
    {
        if (Application.IsIos)
        {
            OpenDownloadURLAndQuit();
            return;
        }
        if (Application.IsAndroid)
        {
            if (NetworkProbes.Current.Reachability == NetworkReachability.ReachableViaCarrierDataNetwork)
            {
                // Declined: as the new-app dialog's own cancel (quit, or the content decision).
                TipsManager.Push("update", Localizable.DownLoadTips, DownloadApk, cancelEvent, Localizable.UseFlow, string.Empty);
            }
            else
            {
                DownloadApk();
            }
            return;
        }
        TipsManager.Push("PCUpdate", Localizable.PCConnectAdministrator, null, OpenDownloadURLAndQuit, string.Empty, string.Empty);
    }

    /// <summary>Android only: a package address is downloaded, any other is opened.</summary>
    public void DownloadApk()
    {
        string url = AppData.HotUpdateData?.DownLoadURL ?? string.Empty;
        if (IsPackageAddress(url))
        {
            DownloadApp(url);
        }
        else
        {
            OpenDownloadURLAndQuit();
        }
    }

    /// <summary>Whether the address ends exactly in ".apk": one with a query or in capitals is a page to open instead.</summary>
    public static bool IsPackageAddress(string url) => url is not null && url.EndsWith(PackageSuffix, StringComparison.Ordinal);

    /// <summary>
    /// Android only: sizes the package from the answer's headers (the body is not read), then
    /// downloads it with its progress. A failed probe offers Retry or quitting.
    /// </summary>
    public void DownloadApp(string url)
    {
        try
        {
            VidorIrazud.UpdateProgress(string.Empty, -1);
            float size;
            using (var response = new BlockingWebRequest(url) { Method = "GET" }.GetResponse(null))
            {
                // Without an announced length there is nothing to measure against: no bar.
                size = response.ContentLength >= 0 ? response.ContentLength / BytesPerMegabyte : VidorIrazud.NoSizeProgress;
            }
            var root = VidorIrazud.Instance ?? throw new InvalidOperationException("The app's root object is gone.");
            RoutineManager.AddRoutine(root.ReLoadRes(url, null, OnFinishApk, null, size, size, false));
        }
        catch (Exception e)
        {
            TipsManager.Push("loadError", e.Message, () => DownloadApp(url), VidorIrazud.QuitApplication, Localizable.Retry, string.Empty);
        }
    }

    /// <summary>Android only: saves the package under the data folder's "apk" folder, quits, and hands it to the installer.</summary>
    public void OnFinishApk(WebRequest request, Dictionary<string, object?>? args)
    {
        ArgumentNullException.ThrowIfNull(request);
        string name = request.Url[(request.Url.LastIndexOf('/') + 1)..];
        string path = PathGuard.Resolve(Path.Combine(Folders.PersistentData, "apk"), name);
        AtomicFile.WriteAllBytes(path, request.Bytes);
        VidorIrazud.QuitApplication();
        NativeToolkit.Instance.InstallApk(path);
    }

    /// <summary>
    /// Opens an address with the desktop's handler (xdg-open, the address as its one argument, no
    /// shell). Only an absolute http or https address is opened; anything else is refused and logged.
    /// </summary>
    public static bool OpenDownloadURL(string? url)
    {
        if (DesktopUrl.Open(url))
        {
            return true;
        }
        Logger.Error("The new app's address was not opened: only an absolute http or https address is.");
        return false;
    }

    /// <summary>
    /// The content check: the version list and the group configuration refreshed, the statuses
    /// recomputed, then the size check. A version check that failed leaves nothing to size from:
    /// the network-error dialog, and the stored revision stays. When what failed it is a list the
    /// app does not trust (signed by another key, or older than the one in use), retrying would get
    /// the same list: an optional update is passed over and the content in use runs; a required
    /// one still waits at the dialog, since the server has said that content no longer plays.
    /// </summary>
    public IEnumerator AskHotUpdate(bool mustUpdate)
    {
        ShowStep(8);
        this.mustUpdate = mustUpdate;
        var facade = VersionManager.Instance;
        yield return facade.CheckUpdateVersionWithProgress();
        if (!VersionManager.VersionCheckSucceeded)
        {
            if (VersionManager.VersionCheckRefused && !mustUpdate)
            {
                Logger.Error("The server's content is not trusted; the content in use (revision "
                    + PersistentDataMgr.GetInt(PokerConst.SvnVersionKey, 0).ToString(CultureInfo.InvariantCulture) + ") runs.");
                UpdateFinish();
                yield break;
            }
            ShowNetworkError();
            yield break;
        }
        yield return facade.CheckUpdateGroupConfig();
        VersionManager.InitDownloadStatusAndCallBack();
        yield return RoutineManager.AddRoutine(CheckResInfo());
    }

    /// <summary>Sizes the content needed before play and decides on it; a failure there is fatal (code 9).</summary>
    public IEnumerator CheckResInfo()
    {
        ShowStep(10);
        yield return VersionManager.GetPreloadResDownloadSize();
        try
        {
            var size = VersionManager.Instance.preloadResDownloadSize
                ?? throw new InvalidOperationException("The content to download could not be sized: there is no group configuration.");
            downloadTotalSize = size.downloadSize / BytesPerMegabyte;
            EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, "更新大小 Res+Lua:{0}", downloadTotalSize));
            CheckDownload();
        }
        catch (Exception e)
        {
            VidorIrazud.AbortErrorHandler(Localizable.InitFaild + "9");
            BuglyToolkit.ReportException("InitFaild", "Update:" + DateTime.Now.ToString(CultureInfo.CurrentCulture) + e.Message, e.StackTrace ?? string.Empty);
            Logger.Error(e.ToString());
        }
    }

    /// <summary>Nothing to fetch: the revision and the run state; small or on a local network: the download; else the question.</summary>
    public void CheckDownload()
    {
        ShowStep(11);
        switch (ChooseDownload(downloadTotalSize, NetworkProbes.Current.Reachability))
        {
            case ContentDownloadChoice.Record:
                UpdateRecord();
                AppVersionStateHandle(AppVersionState.NotHotUpdate);
                break;
            case ContentDownloadChoice.Download:
                RoutineManager.AddRoutine(HotUpdateDownLoad());
                break;
            case ContentDownloadChoice.Ask:
                TipsManager.Push(
                    "update",
                    Localizable.GetHotUpgradeTips(downloadTotalSize.ToString("0.00", CultureInfo.InvariantCulture)),
                    OnAgreeToDownload,
                    mustUpdate ? VidorIrazud.QuitApplication : UpdateFinish,
                    Localizable.Update,
                    mustUpdate ? Localizable.ExitGame : Localizable.Skip);
                break;
        }
    }

    /// <summary>The choice for <paramref name="sizeMB"/> of content: the question only at 5 MB or more off a local network.</summary>
    public static ContentDownloadChoice ChooseDownload(float sizeMB, NetworkReachability network)
    {
        if (sizeMB <= 0f)
        {
            return ContentDownloadChoice.Record;
        }
        return network == NetworkReachability.ReachableViaLocalAreaNetwork || sizeMB < AskDownloadSize
            ? ContentDownloadChoice.Download
            : ContentDownloadChoice.Ask;
    }

    /// <summary>The total the download shows its progress against: none for content up to <see cref="minShowProgressSize"/>.</summary>
    public static float ProgressTotal(float sizeMB) => sizeMB > minShowProgressSize ? sizeMB : VidorIrazud.NoSizeProgress;

    /// <summary>Shows the download step, then runs the content download.</summary>
    public IEnumerator HotUpdateDownLoad()
    {
        VidorIrazud.UpdateProgress(Localizable.GetUpdateCheckStr(1), -1);
        yield return RoutineManager.AddRoutine(DownLoadRes(false));
    }

    /// <summary>
    /// The content download, then the statuses, the revision and the run state. The revision waits
    /// for the content itself: without a network the reload routine ends at once with its dialog
    /// up, and the download its Retry starts is the one that counts.
    /// </summary>
    public IEnumerator DownLoadRes(bool isRetry)
    {
        var root = VidorIrazud.Instance ?? throw new InvalidOperationException("The app's root object is gone.");
        var size = VersionManager.Instance.preloadResDownloadSize
            ?? throw new InvalidOperationException("The content to download has not been sized.");
        contentDownloaded = false;
        yield return RoutineManager.AddRoutine(root.ParcelioReLoadRes(
            VersionManager.GetDownloadURL(), size, null, FinishOneRes, null, ProgressTotal(downloadTotalSize), isRetry, null));
        while (!contentDownloaded)
        {
            yield return null;
        }
        VersionManager.InitDownloadStatusAndCallBack();
        UpdateRecord();
        UpdateFinish();
    }

    /// <summary>The content download's finish action: the content is in place.</summary>
    public void FinishOneRes(Dictionary<string, object?>? args) => contentDownloaded = true;

    void OnAgreeToDownload() => RoutineManager.AddRoutine(HotUpdateDownLoad());

    static void OpenDownloadURLAndQuit()
    {
        OpenDownloadURL(AppData.HotUpdateData?.DownLoadURL);
        VidorIrazud.QuitApplication();
    }
}
