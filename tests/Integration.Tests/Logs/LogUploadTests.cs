using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using DevServer.Core;
using Host.App;
using Integration.Tests.Http;
using Norvale.Net;
using Platform.Engine;
using Tessera;

namespace Integration.Tests.Logs;

/// <summary>
/// Log files written and uploaded by the scripts (<c>GameLogUtil</c>, <c>ADLocalLog</c>), each
/// upload checked byte for byte by the loopback server's /upload/exact; the server's answers reach
/// the scripts' <c>LuaAPI.Http.OnNotify</c>, recorded as "id|text".
/// </summary>
public sealed class LogUploadTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    const string MainLua = """
        LuaAPI = { UI = {}, Native = {}, Tcp = {}, Http = {} }
        notices = {}
        function Main() end
        function LuaAPI.GameUpdate(dt, udt) end
        function LuaAPI.Http.OnNotify(id, text) notices[#notices + 1] = id .. "|" .. tostring(text) end
        """;

    readonly HttpServer _server = new();
    readonly ScriptApp _app;
    readonly TimeZoneInfo _zoneWas = DateUtils.Zone;

    public LogUploadTests()
    {
        ZentiroHttpClient.ResetForTests();
        GameLogUtil.ResetForTests();
        ADLocalLog.ResetForTests();
        _server.Start();
        _app = new ScriptApp(MainLua);
        _app.Start();
    }

    public void Dispose()
    {
        if (ADLocalLog.Instance is { IsAlive: true } live)
        {
            EngineObject.DestroyImmediate(live.Node);
        }
        ADLocalLog.ResetForTests();
        GameLogUtil.ResetForTests();
        DateUtils.Zone = _zoneWas;
        _app.Dispose();
        ZentiroHttpClient.ResetForTests();
        _server.Dispose();
    }

    object? Lua(string expression) => _app.Lua.State!.DoString("return " + expression)[0];

    static string Quote(string text) => "\"" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";

    string CheckUrl(string field, string file, byte[] content) => _server.Url(
        HttpEndpoints.ExactUploadPath + "?field=" + field + "&file=" + file + "&size=" + content.Length
        + "&sha256=" + Convert.ToHexStringLower(SHA256.HashData(content)));

    List<string> Notices()
    {
        var joined = (string)_app.Lua.State!.DoString("return table.concat(notices, '\\n')")[0]!;
        return joined.Length == 0 ? [] : joined.Split('\n').ToList();
    }

    List<string> Await(int count)
    {
        var clock = Stopwatch.StartNew();
        while (Notices().Count < count && clock.Elapsed < Timeout)
        {
            _app.Host.Step(0.01);
            SpinWait.SpinUntil(() => false, 2);
        }
        var notices = Notices();
        Assert.True(notices.Count >= count, $"{notices.Count} of {count} notices within {Timeout}: {string.Join("; ", notices)}");
        return notices;
    }

    string LogFolder => Util.TempCachePath + "logs/";

    void WriteLines(string file, params string[] lines)
    {
        Lua("GameLogUtil.DirectoryCreate(" + Quote(LogFolder) + ")");
        _app.Lua.State!.DoString("GameLogUtil.RootPath = " + Quote(LogFolder));
        foreach (var line in lines)
        {
            _app.Lua.State!.DoString("GameLogUtil.Write(" + Quote(file) + ", " + Quote(line) + ")");
        }
    }

    [Fact]
    public void A_whole_log_file_goes_out_as_one_multipart_file_section_exactly()
    {
        WriteLines("game.log", "first line", "второй");
        var content = Encoding.UTF8.GetBytes("first line\nвторой\n");

        Assert.True((bool)Lua("GameLogUtil.SendFileToServer('up', " + Quote(CheckUrl("logfile", "game.log", content)) + ", " + Quote(LogFolder + "game.log") + ", 'logfile')")!);

        Assert.Equal("up|match " + content.Length, Assert.Single(Await(1)));
        var request = Assert.Single(_server.RequestsTo(HttpEndpoints.ExactUploadPath));
        Assert.Equal("POST", request.Method);
    }

    [Fact]
    public void Uploading_the_open_file_closes_it_first_and_the_next_line_is_appended()
    {
        WriteLines("open.log", "before");
        Assert.Equal("open.log", GameLogUtil.OpenFileName);

        Assert.True((bool)Lua("GameLogUtil.SendFileToServer('up', " + Quote(CheckUrl("f", "open.log", "before\n"u8.ToArray())) + ", " + Quote(LogFolder + "open.log") + ", 'f')")!);
        Assert.Null(GameLogUtil.OpenFileName);
        WriteLines("open.log", "after");

        Assert.Equal("up|match 7", Assert.Single(Await(1)));
        Assert.Equal("before\nafter\n", File.ReadAllText(LogFolder + "open.log"));
    }

    [Theory]
    // start, end ("len" is the file's length) -> sent, or the error logged
    [InlineData(10, "10", "SendFileSegmentToServer error: start is less then 0 or end start more than end.")]
    [InlineData(12, "11", "SendFileSegmentToServer error: start is less then 0 or end start more than end.")]
    [InlineData(-1, "5", "SendFileSegmentToServer error: start is less then 0 or end start more than end.")]
    [InlineData(10, "len+1", "SendFileSegmentToServer error: endindex more than file length.")]
    [InlineData(10, "len", null)]
    [InlineData(0, "len", null)]
    [InlineData(3, "4", null)]
    public void A_segment_upload_checks_its_range_and_sends_exactly_the_bytes_asked_for(int start, string endText, string? error)
    {
        var bytes = Encoding.UTF8.GetBytes(new string('x', 20) + "0123456789\n");
        WriteLines("seg.log", new string('x', 20) + "0123456789");
        int end = endText switch
        {
            "len" => bytes.Length,
            "len+1" => bytes.Length + 1,
            _ => int.Parse(endText, System.Globalization.CultureInfo.InvariantCulture),
        };
        var expected = error is null ? bytes[start..end] : [];

        bool sent = (bool)Lua("GameLogUtil.SendFileSegmentToServer('seg', " + Quote(CheckUrl("txt", "seg.log", expected)) + ", "
            + Quote(LogFolder + "seg.log") + ", " + start + ", " + end + ", 'txt')")!;

        Assert.Equal(error is null, sent);
        if (error is null)
        {
            Assert.Equal("seg|match " + expected.Length, Assert.Single(Await(1)));
            Assert.True(_app.Log.Contains(LogType.Log, "send log success"));
        }
        else
        {
            Assert.True(_app.Log.Contains(LogType.Error, error));
            _app.Host.Step(0.01, 5);
            Assert.Empty(_server.Requests);
        }
    }

    [Fact]
    public void A_failed_segment_upload_reaches_the_scripts_as_an_error_and_is_never_called_a_success()
    {
        WriteLines("fail.log", "some line");

        Assert.True((bool)Lua("GameLogUtil.SendFileSegmentToServer('seg', " + Quote(_server.Url("/status/500")) + ", " + Quote(LogFolder + "fail.log") + ", 0, 4, 'txt')")!);

        Assert.Equal("error:seg|HttpClient error : HTTP/1.1 500 Internal Server Error", Assert.Single(Await(1)));
        Assert.False(_app.Log.Contains(LogType.Log, "send log success"));
    }

    [Theory]
    [InlineData("/etc/hostname")]
    [InlineData("../hostname")]
    public void Files_outside_the_data_and_cache_folders_are_never_uploaded(string path)
    {
        Assert.False((bool)Lua("GameLogUtil.SendFileToServer('up', " + Quote(_server.Url("/upload")) + ", " + Quote(path) + ", 'f')")!);
        Assert.False((bool)Lua("GameLogUtil.SendFileSegmentToServer('up', " + Quote(_server.Url("/upload")) + ", " + Quote(path) + ", 0, 4, 'f')")!);
        Assert.False((bool)Lua("ADLocalLog.SendFileToServer('up', " + Quote(_server.Url("/upload")) + ", " + Quote(path) + ", 'f')")!);

        _app.Host.Step(0.01, 5);
        Assert.Empty(_server.Requests);
        Assert.True(_app.Log.Contains(LogType.Error, "outside the app's data and cache folders"));
    }

    [Fact]
    public void The_script_log_uploads_the_hour_around_a_time_stamp_as_the_field_txt_named_by_the_day()
    {
        DateUtils.Zone = TimeZoneInfo.Utc;
        var clock = new StoppedClock(new DateTimeOffset(2024, 1, 31, 9, 59, 0, TimeSpan.Zero));
        ADLocalLog.Clock = clock;
        new Node("ADLocalLog").AddComponent<ADLocalLog>();
        Assert.True((bool)Lua("ADLocalLog.IsCanLog()")!);
        _app.Lua.State!.DoString("ADLocalLog.AddLog('nine o clock')");
        _app.Host.Step(2.5);
        clock.Now = new DateTimeOffset(2024, 1, 31, 10, 20, 0, TimeSpan.Zero);
        _app.Lua.State!.DoString("ADLocalLog.AddLog('ten o clock')");
        _app.Host.Step(2.5);
        clock.Now = new DateTimeOffset(2024, 1, 31, 11, 0, 30, TimeSpan.Zero);
        _app.Lua.State!.DoString("ADLocalLog.AddLog('eleven o clock')");
        _app.Host.Step(2.5);
        var tenOClock = "10:20:00\nten o clock\n"u8.ToArray();
        _app.Lua.State!.DoString("ADLocalLog.logUrl = " + Quote(CheckUrl("txt", "20240131", tenOClock).Replace("20240131", "{1}", StringComparison.Ordinal) + "&uid={0}"));

        long stamp = new DateTimeOffset(2024, 1, 31, 10, 30, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        _app.Lua.State!.DoString("ADLocalLog.SendSegmentLogFile('u7', " + stamp + ")");

        Assert.Equal("SendLog|match " + tenOClock.Length, Assert.Single(Await(1)));
        Assert.EndsWith("&uid=u7", Assert.Single(_server.RequestsTo(HttpEndpoints.ExactUploadPath)).Target);
    }

    /// <summary>A wall clock that shows the time it is set to.</summary>
    sealed class StoppedClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
