using System.Diagnostics;
using DevServer.Core;
using Host.App;
using Integration.Tests.Http;
using Norvale.Net;
using Parcelio;
using Platform.Engine;
using Platform.Services;

namespace Integration.Tests.Update;

/// <summary>The whole app, headless, asking the loopback HTTP server for its hot-update record.</summary>
public sealed class UpdateStateTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    readonly ScriptApp _app = new("function Main() end");
    readonly string _hostWas = PokerConst.HotUpdateURLHost;
    readonly string _protocolWas = PokerConst.HotUpdateURLProtocol;
    readonly List<string> _progress = new();
    HttpServer _server = new();

    public UpdateStateTests()
    {
        _server.Start();
        PokerConst.HotUpdateURLProtocol = "http";
        PokerConst.HotUpdateURLHost = "127.0.0.1:" + _server.Port;
        ZentiroHttpClient.ResetForTests();
        TipsManager.ClearForTests();
        CrashReportClient.ClearReports();
        Downloader.Reset();
        VidorIrazud.updateProgress += OnProgress;
    }

    public void Dispose()
    {
        VidorIrazud.updateProgress -= OnProgress;
        PokerConst.HotUpdateURLHost = _hostWas;
        PokerConst.HotUpdateURLProtocol = _protocolWas;
        TipsManager.ClearForTests();
        ZentiroHttpClient.ResetForTests();
        Downloader.Reset();
        _app.Dispose();
        _server.Dispose();
    }

    void OnProgress(string info, float progress, bool isDownload, string sizeStr, string speedStr) => _progress.Add(info);

    string CurrentState => _app.Root.FSM!.CurState!.Name;

    /// <summary>The update steps shown so far, by number.</summary>
    int[] Steps => _progress.Where(p => p.EndsWith("/11)", StringComparison.Ordinal))
        .Select(p => int.Parse(p[(p.LastIndexOf('(') + 1)..p.LastIndexOf('/')], System.Globalization.CultureInfo.InvariantCulture))
        .ToArray();

    void StepUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < Timeout)
        {
            _app.Host.Step(0.02);
            SpinWait.SpinUntil(() => false, 5);
        }
        Assert.True(done(), what + " within " + Timeout);
    }

    TipsManager.PushedTip WaitForNetError()
    {
        StepUntil(() => TipsManager.Pushed.Any(t => t.Id == "netError"), "the network-error dialog");
        return TipsManager.Pushed.Single(t => t.Id == "netError");
    }

    int LogIndex(string text)
    {
        var entries = _app.Log.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Condition.Contains(text, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    [Fact]
    public void The_app_goes_from_start_up_through_the_update_to_the_run_state_when_nothing_needs_updating()
    {
        _app.Start();
        StepUntil(() => CurrentState == "AppRun", "the run state");

        int toUpdate = LogIndex("FSMState change AppStartup --> AppUpdate");
        int toRun = LogIndex("FSMState change AppUpdate --> AppRun");
        Assert.True(toUpdate >= 0 && toRun > toUpdate, $"state changes at {toUpdate} then {toRun}");
        var request = Assert.Single(_server.RequestsTo(HttpEndpoints.HotUpdatePath));
        Assert.Equal("GET", request.Method);
        Assert.Equal("ph_desktop", request.Query["channel"]);
        Assert.Equal([1, 4, 6, 7], Steps);
        Assert.Equal(_server.BaseUrl + "/content/", Downloader.DownloadURL);
        Assert.Equal((1, "1.0.0"), (AppData.HotUpdateData!.SvnVersion, AppData.HotUpdateData.Version));
        Assert.Equal(1, PersistentDataMgr.GetInt(PokerConst.SvnVersionKey, -1));
        Assert.Empty(TipsManager.Pushed);
        Assert.Empty(CrashReportClient.Reports);
    }

    [Fact]
    public void With_the_server_stopped_the_network_error_dialog_appears_and_its_retry_asks_again()
    {
        int port = _server.Port;
        _server.Dispose();

        _app.Start();
        var dialog = WaitForNetError();

        Assert.Equal("AppUpdate", CurrentState);
        // An empty label (no language table yet) is shown as the queue's default.
        Assert.Equal((Localizable.Retry.Length > 0 ? Localizable.Retry : Localizable.Confirm, "Network Detection"), (dialog.ConfirmText, dialog.CancelText));
        Assert.Empty(CrashReportClient.Reports);

        _server = new HttpServer(port);
        _server.Start();
        dialog.Confirm!();
        StepUntil(() => CurrentState == "AppRun", "the run state after the retry");

        Assert.Single(_server.RequestsTo(HttpEndpoints.HotUpdatePath));
        Assert.Single(TipsManager.Pushed);
        Assert.Equal(2, Steps.Count(s => s == 1));
    }

    public static TheoryData<string, bool> BrokenRecords => new()
    {
        // record body ({base} is the server's address); whether the crash reporter hears of it
        { HttpEndpoints.EmptyRecord, false },
        { HttpEndpoints.NullRecord, false },
        { HttpEndpoints.MalformedRecord, true },
        { HttpEndpoints.WrongTypeRecord, true },
        { """{"MinSvnVersion":0,"SvnVersion":1,"VDic":"{base}/content/"}""", true },
        { """{"MinVersion":"1.0.0","Version":"1.0.x","SvnVersion":1,"VDic":"{base}/content/"}""", true },
        { """{"MinVersion":"1.0.0","Version":"1.0.0","SvnVersion":1,"VDic":"http://cdn.example/content/"}""", true },
    };

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void A_record_that_cannot_be_read_or_used_gives_the_network_error_dialog_and_nothing_downloads_from_it(string body, bool reported)
    {
        _server.HotUpdateBody = body.Replace("{base}", _server.BaseUrl, StringComparison.Ordinal);

        _app.Start();
        WaitForNetError();

        Assert.Equal("AppUpdate", CurrentState);
        Assert.Null(AppData.HotUpdateData);
        Assert.Equal(Downloader.DevelopmentURL, Downloader.DownloadURL);
        Assert.Equal(reported, CrashReportClient.Reports.Any(r => r.Name == "InitFaild"));
        Assert.DoesNotContain(6, Steps);
    }
}
