using System.Text.RegularExpressions;
using DevServer.Core;
using DevServer.Core.Content;
using Host.App;
using Parcelio;
using Platform.Android;
using Platform.Network;
using Platform.Services;

namespace Integration.Tests.Update;

/// <summary>
/// A device on revision 1 of the sample content meets revision 2 on the loopback servers: the
/// content download, its failures and retries, the download question and the new-app dialog, each
/// answered by pressing the dialog's buttons.
/// </summary>
public sealed class ContentUpdateTests : IDisposable
{
    const int SmallFiller = 1024 * 1024;

    // Compressed and encrypted, the bundle of this much filler is still above the 5 MB question.
    const int LargeFiller = 8_000_000;

    static readonly Regex s_sizeText = new(@"^\d+\.\d\dMB/\d+\.\d\dMB$");

    readonly IUrlOpener _openerWas = DesktopUrl.Opener;
    ContentUpdateRig? _rig;

    public void Dispose()
    {
        DesktopUrl.Opener = _openerWas;
        _rig?.Dispose();
    }

    ContentUpdateRig Rig(int filler) => _rig = new ContentUpdateRig(filler);

    [Fact]
    public void Newer_content_is_downloaded_with_its_size_on_the_loading_view_and_the_app_runs_the_new_main()
    {
        var rig = Rig(SmallFiller);

        rig.Start();
        rig.FramesUntil(() => rig.CurrentState == "AppRun", "the run state");

        Assert.Equal(2.0, rig.RunningRevision());
        Assert.Equal(2, rig.StoredRevision);
        Assert.Equal(1, rig.Content.RequestCount(rig.FillerPath));
        var sizes = rig.Progress.Where(p => p.Size.Length > 0).ToList();
        Assert.NotEmpty(sizes);
        Assert.All(sizes, p => Assert.Matches(s_sizeText, p.Size));
        // The last report of a whole download shows it full, without a speed.
        Assert.Equal(1f, sizes[^1].Progress);
        Assert.Equal("", sizes[^1].Speed);
        Assert.Contains(rig.Shown, text => s_sizeText.IsMatch(text.Split('\uFF08')[0]));
        Assert.Empty(TipsManager.Pushed);
    }

    [Fact]
    public void A_failing_server_shows_loadError_and_its_retry_succeeds_once_the_server_is_mended()
    {
        var rig = Rig(SmallFiller);
        rig.Content.SetFault(rig.FillerPath, ContentFault.ServerError());

        rig.Start();
        var dialog = rig.WaitForDialog("loadError");

        Assert.Equal("AppUpdate", rig.CurrentState);
        Assert.Equal(1, rig.StoredRevision);
        Assert.Contains(CrashReportClient.Reports, r => r.Name == "下载资源出错" && r.StackTrace == "VidorIrazud.ReLoadRes()");

        rig.Content.ClearFaults();
        rig.Press(dialog.confirmBtn);
        rig.FramesUntil(() => rig.CurrentState == "AppRun", "the run state after the retry");

        Assert.Equal(2.0, rig.RunningRevision());
        Assert.Equal(2, rig.StoredRevision);
    }

    [Fact]
    public void With_the_network_gone_when_the_download_starts_the_revision_stays_until_a_retry_brings_the_content()
    {
        var rig = Rig(SmallFiller);
        // The decision is the last step before the download: the network goes right after it.
        rig.Reported += info =>
        {
            if (info.EndsWith("(11/11)", StringComparison.Ordinal))
            {
                rig.Probes.Reachability = NetworkReachability.NotReachable;
            }
        };

        rig.Start();
        var dialog = rig.WaitForDialog("DownLoadRes");
        rig.Driver.Wait(1);

        Assert.Equal("AppUpdate", rig.CurrentState);
        Assert.Equal(1, rig.StoredRevision);
        Assert.Equal(0, rig.Content.RequestCount(rig.FillerPath));

        rig.Probes.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        rig.Press(dialog.confirmBtn);
        rig.FramesUntil(() => rig.CurrentState == "AppRun", "the run state after the retry");

        Assert.Equal(2, rig.StoredRevision);
        Assert.Equal(2.0, rig.RunningRevision());
    }

    [Fact]
    public void A_version_check_that_fails_shows_the_network_error_dialog_and_stores_nothing_until_its_retry_succeeds()
    {
        var rig = Rig(SmallFiller);
        string versions = Downloader.PlatformName + "/" + Versions.Filename;
        rig.Content.SetFault(versions, ContentFault.ServerError());

        rig.Start();
        var dialog = rig.WaitForDialog("netError");

        Assert.Equal("AppUpdate", rig.CurrentState);
        Assert.Equal(1, rig.StoredRevision);
        Assert.Equal(0, rig.Content.RequestCount(rig.FillerPath));

        rig.Content.ClearFaults();
        rig.Press(dialog.confirmBtn);
        rig.FramesUntil(() => rig.CurrentState == "AppRun", "the run state after the retry");

        Assert.Equal(2, rig.StoredRevision);
        Assert.Equal(2.0, rig.RunningRevision());
    }

    [Fact]
    public void Optional_content_of_5_MB_or_more_off_a_local_network_is_asked_for_and_Skip_keeps_the_stored_revision()
    {
        var rig = Rig(LargeFiller);
        rig.Probes.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;

        rig.Start();
        var question = rig.WaitForDialog("update");
        Assert.Equal(Localizable.Skip, question.cancelBtnLabel!.text);
        rig.Press(question.cancelBtn);
        rig.FramesUntil(() => rig.CurrentState == "AppRun", "the run state");

        // The next start asks again. (Scripts the run state needs are fetched on their first use.)
        Assert.Equal(1, rig.StoredRevision);
        Assert.Equal(0, rig.Content.RequestCount(rig.FillerPath));
        Assert.False(rig.Host.QuitRequested);
    }

    [Fact]
    public void Required_content_asked_for_on_a_carrier_network_quits_on_cancel()
    {
        var rig = Rig(LargeFiller);
        rig.Probes.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        rig.Record = HttpEndpoints.HotUpdateRecord(rig.Records.BaseUrl, "1.0.0", "1.0.0", 2, 2, rig.Content.BaseAddress);

        rig.Start();
        var question = rig.WaitForDialog("update");
        Assert.Equal(Localizable.ExitGame, question.cancelBtnLabel!.text);
        rig.Press(question.cancelBtn);

        Assert.True(rig.Host.QuitRequested);
        Assert.Equal("AppUpdate", rig.CurrentState);
        Assert.Equal(1, rig.StoredRevision);
        Assert.Equal(0, rig.Content.RequestCount(rig.FillerPath));
    }

    [Fact]
    public void A_new_app_on_the_desktop_opens_its_store_address_from_a_one_button_dialog_and_quits()
    {
        var rig = Rig(SmallFiller);
        var opener = new RecordingOpener();
        DesktopUrl.Opener = opener;
        rig.Record = HttpEndpoints.HotUpdateRecord(rig.Records.BaseUrl, "2.0.0", "2.0.0", 0, 2, rig.Content.BaseAddress)
            .Replace("\"DownLoadURL\":\"\"", "\"DownLoadURL\":\"https://store.example/tessera.apk\"", StringComparison.Ordinal);

        rig.Start();
        var newApp = rig.WaitForDialog("UpdateApp");
        Assert.Equal(Localizable.ExitGame, newApp.cancelBtnLabel!.text);
        rig.Press(newApp.confirmBtn);
        var notice = rig.WaitForDialog("PCUpdate");
        Assert.False(notice.cancelBtn!.Node.ActiveSelf);
        Assert.Empty(opener.Opened);
        rig.Press(notice.confirmBtn);

        Assert.Equal(["https://store.example/tessera.apk"], opener.Opened);
        Assert.True(rig.Host.QuitRequested);
        // The address is opened, never fetched: no package reaches the data folder.
        Assert.False(Directory.Exists(Path.Combine(Platform.Engine.Folders.PersistentData, "apk")));
        Assert.Equal(0, rig.Content.RequestCount(rig.FillerPath));
    }

    [Fact]
    public void An_optional_new_app_declined_with_Skip_still_takes_the_newer_content()
    {
        var rig = Rig(SmallFiller);
        rig.Record = HttpEndpoints.HotUpdateRecord(rig.Records.BaseUrl, "1.0.0", "1.1.0", 0, 2, rig.Content.BaseAddress);

        rig.Start();
        var newApp = rig.WaitForDialog("UpdateApp");
        Assert.Equal(Localizable.Skip, newApp.cancelBtnLabel!.text);
        rig.Press(newApp.cancelBtn);
        rig.FramesUntil(() => rig.CurrentState == "AppRun", "the run state");

        Assert.Equal(2, rig.StoredRevision);
        Assert.Equal(2.0, rig.RunningRevision());
        Assert.False(rig.Host.QuitRequested);
    }

    sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = new();

        public bool Open(Uri address)
        {
            Opened.Add(address.OriginalString);
            return true;
        }
    }
}
