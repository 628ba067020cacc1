using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Host.App;
using Host.Content;
using Host.Tests.App.Script;
using Norvale;
using Norvale.Net;
using Platform.Engine;
using Platform.Services;

namespace Host.Tests.App;

/// <summary>
/// The update state inside the whole app, headless. Its server is a loopback port that refuses every
/// connection, so each request fails at once and the network-error road can be walked step by step.
/// </summary>
public sealed class UpdateStateTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    readonly ScriptHostFixture _f = new();
    readonly string _hostWas = PokerConst.HotUpdateURLHost;
    readonly string _protocolWas = PokerConst.HotUpdateURLProtocol;
    readonly List<string> _progress = new();
    // Bound and never listening: connections to it are refused, and nothing else can take the port.
    readonly Socket _refusing = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public UpdateStateTests()
    {
        _refusing.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _f.WriteMain("function Main() end");
        ZentiroHttpClient.ResetForTests();
        TipsManager.ClearForTests();
        CrashReportClient.ClearReports();
        VidorIrazud.updateProgress += OnProgress;
    }

    public void Dispose()
    {
        VidorIrazud.updateProgress -= OnProgress;
        PokerConst.HotUpdateURLHost = _hostWas;
        PokerConst.HotUpdateURLProtocol = _protocolWas;
        TipsManager.ClearForTests();
        ZentiroHttpClient.ResetForTests();
        Parcelio.Downloader.Reset();
        _f.Dispose();
        _refusing.Dispose();
    }

    void OnProgress(string info, float progress, bool isDownload, string sizeStr, string speedStr) => _progress.Add(info);

    string CurrentState => _f.Root.FSM!.CurState!.Name;

    int RequestsShown => _progress.Count(p => p.EndsWith(" (1/11)", StringComparison.Ordinal));

    void UseRefusingServer()
    {
        PokerConst.HotUpdateURLProtocol = "http";
        PokerConst.HotUpdateURLHost = "127.0.0.1:" + ((IPEndPoint)_refusing.LocalEndPoint!).Port;
    }

    void StepUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < Timeout)
        {
            _f.Host.Step(0.02);
            SpinWait.SpinUntil(() => false, 5);
        }
        Assert.True(done(), what + " within " + Timeout);
    }

    TipsManager.PushedTip WaitForNetError(int count)
    {
        StepUntil(() => TipsManager.Pushed.Count(t => t.Id == "netError") >= count, "network-error dialog " + count);
        return TipsManager.Pushed.Last(t => t.Id == "netError");
    }

    // The dialog queue labels a button whose text is empty (no language table yet) with its default.
    static string RetryLabel => Localizable.Retry.Length > 0 ? Localizable.Retry : Localizable.Confirm;

    static void Answer(string result) => ZentiroHttpClient.getInstance().ReceiveNetDetectionHandler?.Invoke(result);

    [Fact]
    public void A_build_naming_no_server_skips_the_check_and_runs_the_packaged_content_once_it_has_started()
    {
        PokerConst.HotUpdateURLHost = "hotupdate.invalid";

        _f.Start();

        Assert.Equal("AppRun", CurrentState);
        Assert.True(_f.Log.Contains(LogType.Warning, "FSMState change AppStartup --> AppUpdate"));
        Assert.True(_f.Log.Contains(LogType.Warning, "FSMState change AppUpdate --> AppRun"));
        Assert.True(_f.Log.Contains(LogType.Warning, "No hot-update server is configured"));
        Assert.Equal(new HotUpdateData().ToString(), AppData.HotUpdateData?.ToString());
        Assert.Equal(0, RequestsShown);
        // The device had no revision of its own; it is given the package's.
        Assert.Equal(1, PersistentDataMgr.GetInt(PokerConst.SvnVersionKey, -1));
        Assert.Empty(TipsManager.Pushed);
    }

    [Fact]
    public void A_failed_request_offers_retry_and_the_network_check_and_skipping_there_removes_the_override()
    {
        UseRefusingServer();
        PersistentDataMgr.SetInt(PokerConst.SvnVersionKey, 42);
        PersistentDataMgr.SetString(PokerConst.HotUpdateURLProtocolKey, "https");
        PersistentDataMgr.SetString(PokerConst.HotUpdateURLHostKey, "elsewhere.example");
        PersistentDataMgr.SetString(PokerConst.HotUpdateURLPathKey, "p");
        PersistentDataMgr.SetInt(PokerConst.HotUpdateURLValidCount, 0);
        // A device that ran this package before (its first build): the start-up keeps what it stored.
        PersistentDataMgr.SetInt(PokerConst.DeviceTimeStampKey, 1);
        Directory.CreateDirectory(Tessera.Util.LanguageDirectory);

        _f.Start();
        var dialog = WaitForNetError(1);

        Assert.Equal("AppUpdate", CurrentState);
        Assert.Null(AppData.HotUpdateData);
        Assert.Equal((Localizable.NetWorkError, RetryLabel, "Network Detection"), (dialog.Content, dialog.ConfirmText, dialog.CancelText));
        Assert.Empty(CrashReportClient.Reports);

        Answer("""{"network":"0","server":"-1","btn":"skip"}""");

        Assert.Equal("AppRun", CurrentState);
        Assert.Equal(new HotUpdateData().ToString(), AppData.HotUpdateData?.ToString());
        string[] overrideKeys = [PokerConst.HotUpdateURLProtocolKey, PokerConst.HotUpdateURLHostKey, PokerConst.HotUpdateURLPathKey, PokerConst.HotUpdateURLValidCount];
        Assert.All(overrideKeys, key => Assert.False(PersistentDataMgr.HasKey(key), key));
        Assert.Equal(42, PersistentDataMgr.GetInt(PokerConst.SvnVersionKey, -1));
        Assert.Contains(_progress, p => p.EndsWith(" (5/11)", StringComparison.Ordinal));
        // Left: later answers of the network check belong to the scripts.
        var subscribers = ZentiroHttpClient.getInstance().ReceiveNetDetectionHandler?.GetInvocationList() ?? [];
        Assert.DoesNotContain(subscribers, d => d.Target is AppUpdateState);
    }

    [Theory]
    [InlineData("""{"btn":"retry"}""", true)]
    [InlineData("""{"network":"0","btn":"close"}""", true)]
    [InlineData("", false)]
    [InlineData("not json", false)]
    [InlineData("[\"retry\"]", false)]
    [InlineData("""{"network":"0"}""", false)]
    [InlineData("""{"btn":"settings"}""", false)]
    [InlineData("""{"btn":"Retry"}""", false)]
    public void Retry_and_close_in_the_network_check_request_again_and_other_answers_do_nothing(string answer, bool requestsAgain)
    {
        UseRefusingServer();
        _f.Start();
        WaitForNetError(1);
        int shown = RequestsShown;

        Answer(answer);

        Assert.Equal(requestsAgain ? shown + 1 : shown, RequestsShown);
        Assert.Equal("AppUpdate", CurrentState);
        if (requestsAgain)
        {
            WaitForNetError(2);
        }
    }

    [Fact]
    public void The_dialogs_retry_requests_again_and_fails_again_the_same_way()
    {
        UseRefusingServer();
        _f.Start();
        var first = WaitForNetError(1);

        first.Confirm!();
        WaitForNetError(2);

        Assert.Equal(2, RequestsShown);
        Assert.Equal("AppUpdate", CurrentState);
    }

    public static TheoryData<string, bool, string?> Replies => new()
    {
        // reply body; a record is held afterwards; the start of the crash report, if one is made
        { "", false, null },
        { "null", false, null },
        { """{"MinVersion":"1.0.0","Version":"1.0.0","VDic":"https://cdn.example/v/"}""", true, null },
        { """{"MinVersion": "1.0""", false, """OnFinishHotUpdateInfo='{"MinVersion": "1.0', """ },
        { """{"SvnVersion":"abc","VDic":"https://cdn.example/v/"}""", false, """OnFinishHotUpdateInfo='{"SvnVersion":"abc",""" },
        { """{"Version":"1.0.0","VDic":"http://cdn.example/v/"}""", false, "The hot-update record cannot be used: its VDic 'http://cdn.example/v/'" },
        { """{"VDic":"https://cdn.example/v/","DownLoadURL":"http://cdn.example/app.apk"}""", false, "The hot-update record cannot be used: its DownLoadURL" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_is_read_into_the_record_and_an_unreadable_or_unusable_one_is_reported(string body, bool held, string? report)
    {
        // As the request leaves it.
        AppData.HotUpdateData = null;

        AppUpdateState.ReadReply(body);

        Assert.Equal(held, AppData.HotUpdateData is not null);
        if (report is null)
        {
            Assert.Empty(CrashReportClient.Reports);
        }
        else
        {
            var reported = Assert.Single(CrashReportClient.Reports);
            Assert.Equal("InitFaild", reported.Name);
            Assert.StartsWith(report, reported.Message, StringComparison.Ordinal);
            // The error line carries the reading's own message (the part after the body), or the whole reason.
            var message = reported.Message;
            var detail = message.StartsWith("OnFinishHotUpdateInfo=", StringComparison.Ordinal)
                ? message[(message.LastIndexOf("', ", StringComparison.Ordinal) + 3)..]
                : message;
            Assert.True(_f.Log.Contains(LogType.Error, detail), detail);
        }
        Assert.EndsWith(" (4/11)", _progress.Last(), StringComparison.Ordinal);
    }

    [Fact]
    public void Storing_the_record_makes_its_revision_the_devices()
    {
        var state = new AppUpdateState();
        PersistentDataMgr.SetInt(PokerConst.SvnVersionKey, 3);

        state.UpdateRecord();
        Assert.Equal(3, PersistentDataMgr.GetInt(PokerConst.SvnVersionKey, -1));

        AppData.HotUpdateData = new HotUpdateData { SvnVersion = 17 };
        state.UpdateRecord();

        Assert.Equal(17, PersistentDataMgr.GetInt(PokerConst.SvnVersionKey, -1));
        Assert.Equal(17, AppData.ChannelData!.Svn);
    }
}
