using System.Diagnostics;
using DevServer.Core;
using Host.App;
using Host.UI;
using Norvale;
using Integration.Tests.Update;
using Platform.Engine;
using Platform.Services;
using Platform.Web;
using Platform.Widgets;

namespace Integration.Tests.Downloads;

/// <summary>
/// The single-file reload routine against the loopback HTTP server, under the app's root object
/// (its state machine stopped) with the packaged views, so its dialogs are pressed as a player would.
/// </summary>
public sealed class ReloadRoutineTests : IDisposable
{
    const int FileBytes = 1024 * 1024;
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    readonly string _previousData = Folders.PersistentData;
    readonly string _previousCache = Folders.Cache;
    readonly string _previousContent = Folders.Content;
    // The root object's creation sets the engine log for a release build: off.
    readonly bool _logWas = EngineLog.Enabled;
    readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("reload-");
    readonly HttpServer _server = new();
    readonly EngineHost _host;
    readonly InputDriver _driver;
    readonly Node _root;
    readonly List<(float Progress, string Size, string Speed)> _reports = new();
    readonly List<byte[]> _finished = new();
    int _failures;

    public ReloadRoutineTests()
    {
        Folders.Configure(Path.Combine(_folder.FullName, "data"), Path.Combine(_folder.FullName, "cache"), Path.Combine(AppContext.BaseDirectory, "content"));
        Preferences.Close();
        _host = EngineHost.CreateHeadless();
        IMO.OnRelease();
        TipsManager.ClearForTests();
        CrashReportClient.ClearReports();
        Platform.Rendering.Screen.SetSize(1920, 1080);
        _driver = new InputDriver(_host, 0.05);
        _root = new Node("root");
        _root.AddComponent<VidorIrazud>().Enabled = false;
        _server.Start();
        VidorIrazud.updateProgress += OnProgress;
    }

    public void Dispose()
    {
        VidorIrazud.updateProgress -= OnProgress;
        Input.Source = null;
        TipsManager.ClearForTests();
        IMO.OnRelease();
        EngineObject.Destroy(_root);
        EngineLog.Enabled = _logWas;
        _server.Dispose();
        Preferences.Close();
        Folders.Configure(_previousData, _previousCache, _previousContent);
        _folder.Delete(recursive: true);
    }

    void OnProgress(string info, float progress, bool isDownload, string size, string speed) => _reports.Add((progress, size, speed));

    void OnFinished(WebRequest request, Dictionary<string, object?>? args) => _finished.Add(request.Bytes);

    Routine Start(string path, float size, Action? onError = null) =>
        RoutineManager.AddRoutine(VidorIrazud.Instance!.ReLoadRes(_server.Url(path), null, OnFinished, onError, size, size, false));

    void FramesUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < Timeout)
        {
            _driver.Frames();
            SpinWait.SpinUntil(() => false, 2);
        }
        Assert.True(done(), what + " within " + Timeout);
    }

    [Fact]
    public void A_file_is_fetched_with_its_size_shown_and_ends_full_with_no_speed()
    {
        Start("/bytes?n=" + FileBytes, 1f);
        FramesUntil(() => _finished.Count == 1, "the finish action");

        Assert.Equal(FileBytes, _finished[0].Length);
        Assert.NotEmpty(_reports);
        Assert.All(_reports, r => Assert.EndsWith("MB/1.00MB", r.Size, StringComparison.Ordinal));
        Assert.Equal((1f, "1.00MB/1.00MB", ""), _reports[^1]);
    }

    [Fact]
    public void A_download_without_a_size_shows_no_progress_at_all()
    {
        Start("/bytes?n=1000", VidorIrazud.NoSizeProgress);
        FramesUntil(() => _finished.Count == 1, "the finish action");

        Assert.Empty(_reports);
    }

    [Fact]
    public void An_error_status_is_a_failure_that_goes_to_the_error_action_with_a_report()
    {
        Start("/status/500", 1f, () => _failures++);
        FramesUntil(() => _failures == 1, "the error action");

        Assert.Empty(_finished);
        Assert.Empty(TipsManager.Pushed);
        var report = Assert.Single(CrashReportClient.Reports);
        Assert.Equal("下载资源出错", report.Name);
        // The status, then the error text.
        Assert.StartsWith("ReLoadRes. Download Error. url = " + _server.Url("/status/500") + " ,error = 500 >> ", report.Message, StringComparison.Ordinal);
        Assert.Equal("VidorIrazud.ReLoadRes()", report.StackTrace);
    }

    [Fact]
    public void Without_an_error_action_a_failure_offers_Retry_which_fetches_the_file_once_the_server_is_mended()
    {
        int asked = 0;
        _server.Map("/package", _ => Interlocked.Increment(ref asked) == 1
            ? HttpReply.Text(503, "Service Unavailable", "later")
            : HttpReply.Bytes(HttpEndpoints.PatternBytes(FileBytes)));

        Start("/package", 1f);
        FramesUntil(() => ContentUpdateRig.OnScreen<TipsView>() is { Data.id: "loadError" }, "the loadError dialog");
        _driver.Frames().Wait(TipsView.PressGuardSeconds);
        var dialog = ContentUpdateRig.OnScreen<TipsView>()!;
        Assert.Equal(Localizable.UpgradeError, dialog.tipsContent!.text);
        _driver.Click(dialog.confirmBtn!.Node).Frames();
        FramesUntil(() => _finished.Count == 1, "the finish action of the retry");

        Assert.Equal(FileBytes, _finished[0].Length);
        Assert.Equal(2, asked);
        // The retry counts the file from nothing again: the amount never passes the file's size.
        Assert.Equal((1f, "1.00MB/1.00MB", ""), _reports[^1]);
        Assert.False(_host.QuitRequested);
    }
}
