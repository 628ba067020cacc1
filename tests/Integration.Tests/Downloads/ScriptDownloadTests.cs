using System.Diagnostics;
using System.Globalization;
using DevServer.Core;
using Host.Content;
using Integration.Tests.Http;
using Norvale.Net;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;
using Tessera;

namespace Integration.Tests.Downloads;

/// <summary>
/// Texts, textures and videos the scripts download through <c>WWWFileUtil</c>, against the loopback
/// HTTP server; the scripts' two download entries record every report as "kind|url|result|value".
/// </summary>
public sealed class ScriptDownloadTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    const string MainLua = """
        LuaAPI = { UI = {}, Native = {}, Tcp = {}, Http = {} }
        reports = {}
        function Main() end
        function LuaAPI.GameUpdate(dt, udt) end
        function LuaAPI.OnTextDownload(url, result, text)
          reports[#reports + 1] = "text|" .. url .. "|" .. result .. "|" .. text
        end
        function LuaAPI.OnTextureDownload(url, result, texture)
          reports[#reports + 1] = "texture|" .. url .. "|" .. result .. "|" .. texture.Width .. "x" .. texture.Height
        end
        function refused(f, ...)
          local ok, err = pcall(f, ...)
          return (not ok) and string.find(err, "outside the app's data and cache folders", 1, true) ~= nil
        end
        """;

    readonly HttpServer _server = new();
    readonly ScriptApp _app;
    readonly byte[] _png = Png(3, 2);
    readonly ManualResetEventSlim _gate = new(false);

    public ScriptDownloadTests()
    {
        ZentiroHttpClient.ResetForTests();
        WWWFileUtil.ResetForTests();
        _server.Map("/image.png", _ => HttpReply.Bytes(_png).With("Content-Type", "image/png"));
        _server.Map("/gated.png", _ =>
        {
            _gate.Wait(Timeout);
            return HttpReply.Bytes(_png);
        });
        _server.Start();
        _app = new ScriptApp(MainLua);
        _app.Start();
    }

    public void Dispose()
    {
        _gate.Set();
        WWWFileUtil.ResetForTests();
        _app.Dispose();
        ZentiroHttpClient.ResetForTests();
        _server.Dispose();
        _gate.Dispose();
    }

    static byte[] Png(int width, int height)
    {
        var texture = Texture.CreateBlank("dot", width, height);
        texture.SetPixel(0, 0, new ColorRgba(255, 0, 0));
        return PngEncoder.Encode(texture);
    }

    string Url(string path) => _server.Url(path);

    void Lua(string chunk) => _app.Lua.State!.DoString(chunk);

    string Quote(string text) => "\"" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";

    List<string> Reports()
    {
        var joined = (string)_app.Lua.State!.DoString("return table.concat(reports, '\\n')")[0]!;
        return joined.Length == 0 ? [] : joined.Split('\n').ToList();
    }

    /// <summary>Steps frames until <paramref name="count"/> reports have come (or the time-out passes), with short spins for the network.</summary>
    List<string> Await(int count)
    {
        var clock = Stopwatch.StartNew();
        while (Reports().Count < count && clock.Elapsed < Timeout)
        {
            _app.Host.Step(0.01);
            SpinWait.SpinUntil(() => false, 2);
        }
        var reports = Reports();
        Assert.True(reports.Count >= count, $"{reports.Count} of {count} reports within {Timeout}: {string.Join("; ", reports)}");
        return reports;
    }

    [Theory]
    [InlineData("/ok", "2|ok")]
    [InlineData("/status/404", "3|HTTP/1.1 404 Not Found")]
    public void A_text_arrives_with_result_2_and_a_failure_with_result_3_and_its_error(string path, string expected)
    {
        Lua("WWWFileUtil.DownloadText(" + Quote(Url(path)) + ")");

        Assert.Equal("text|" + Url(path) + "|" + expected, Assert.Single(Await(1)));
        Assert.Equal(expected.StartsWith('3'), _app.Log.Contains(LogType.Warning, "GetText Error: HTTP/1.1 404 Not Found. url=" + Url(path)));
        Assert.Empty(WWWFileUtil.Instance.downloadingMap);
    }

    [Fact]
    public void An_existing_local_copy_is_used_and_the_network_is_never_asked()
    {
        var copy = Path.Combine(Util.CacheFilePath, "faces", "a.png");
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        File.WriteAllBytes(copy, Png(5, 4));

        Lua("WWWFileUtil.DownloadTexture(" + Quote(Url("/image.png")) + ", " + Quote(copy) + ")");

        Assert.Equal("texture|" + Url("/image.png") + "|2|5x4", Assert.Single(Await(1)));
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void A_local_copy_that_is_no_image_is_reported_as_a_failure_and_not_fetched_again()
    {
        var copy = Path.Combine(Util.CacheFilePath, "broken.png");
        Directory.CreateDirectory(Util.CacheFilePath);
        File.WriteAllText(copy, "not an image");

        Lua("WWWFileUtil.DownloadTexture(" + Quote(Url("/image.png")) + ", " + Quote(copy) + ")");

        Assert.StartsWith("text|" + Url("/image.png") + "|3|Read Native Texture Error. err=", Assert.Single(Await(1)));
        Assert.Empty(_server.Requests);
        Assert.True(_app.Log.Contains(LogType.Warning, "GetTexture Exception: "));
    }

    [Fact]
    public void A_fetched_texture_is_reported_and_its_bytes_kept_as_the_local_copy()
    {
        var copy = Path.Combine(Util.CacheFilePath, "new", "b.png");

        Lua("WWWFileUtil.DownloadTexture(" + Quote(Url("/image.png")) + ", " + Quote(copy) + ")");

        Assert.Equal("texture|" + Url("/image.png") + "|2|3x2", Assert.Single(Await(1)));
        Assert.Equal(_png, File.ReadAllBytes(copy));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(copy)!));
    }

    [Fact]
    public void A_file_that_appears_at_the_copy_path_while_the_image_is_fetched_is_left_as_it_was()
    {
        var copy = Path.Combine(Util.CacheFilePath, "race.png");
        Lua("WWWFileUtil.DownloadTexture(" + Quote(Url("/gated.png")) + ", " + Quote(copy) + ")");
        Assert.True(_server.WaitForRequests(1, Timeout));
        Directory.CreateDirectory(Util.CacheFilePath);
        File.WriteAllText(copy, "written meanwhile");
        _gate.Set();

        Assert.Equal("texture|" + Url("/gated.png") + "|2|3x2", Assert.Single(Await(1)));
        Assert.Equal("written meanwhile", File.ReadAllText(copy));
    }

    [Fact]
    public void Bytes_that_are_no_image_are_a_failure_and_leave_no_copy()
    {
        var copy = Path.Combine(Util.CacheFilePath, "junk.png");

        Lua("WWWFileUtil.DownloadTexture(" + Quote(Url("/bytes?n=64")) + ", " + Quote(copy) + ")");

        Assert.Equal("text|" + Url("/bytes?n=64") + "|3|The downloaded bytes are not a PNG or JPEG image.", Assert.Single(Await(1)));
        Assert.False(File.Exists(copy));
    }

    [Fact]
    public void A_video_downloaded_twice_holds_exactly_the_second_download_also_when_shorter()
    {
        var target = Path.Combine(Util.DataPath, "video", "intro.mp4");

        Lua("WWWFileUtil.DownloadMP4(" + Quote(Url("/bytes?n=50000")) + ", " + Quote(target) + ")");
        Assert.Equal("text|" + Url("/bytes?n=50000") + "|2|Success", Assert.Single(Await(1)));
        Assert.Equal(HttpEndpoints.PatternBytes(50000), File.ReadAllBytes(target));

        Lua("WWWFileUtil.DownloadMP4(" + Quote(Url("/bytes?n=100")) + ", " + Quote(target) + ")");
        Await(2);
        Assert.Equal(HttpEndpoints.PatternBytes(100), File.ReadAllBytes(target));
        Assert.Empty(Directory.GetFiles(Path.Combine(Util.TempCachePath, "WWWDownload")));
    }

    [Fact]
    public void A_video_past_the_size_bound_fails_and_leaves_the_old_file_and_no_partial_one()
    {
        WWWFileUtil.MaxVideoBytes = 1000;
        var target = Path.Combine(Util.DataPath, "video", "big.mp4");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, "old");

        Lua("WWWFileUtil.DownloadMP4(" + Quote(Url("/bytes?n=5000&framing=chunked")) + ", " + Quote(target) + ")");

        Assert.Equal("text|" + Url("/bytes?n=5000&framing=chunked") + "|3|Reply body over the file limit of 1000 bytes", Assert.Single(Await(1)));
        Assert.Equal("old", File.ReadAllText(target));
        Assert.Empty(Directory.GetFiles(Path.Combine(Util.TempCachePath, "WWWDownload")));
    }

    [Fact]
    public void The_same_url_twice_warns_and_both_report_and_the_entry_goes_with_the_first_report()
    {
        var url = Url("/ok");
        Lua("WWWFileUtil.DownloadText(" + Quote(url) + ") WWWFileUtil.DownloadText(" + Quote(url) + ")");
        Assert.True(_app.Log.Contains(LogType.Warning, "当前已有当前url" + url + ", 将会覆盖掉!"));
        Assert.Single(WWWFileUtil.Instance.downloadingMap);

        var reports = Await(1);
        Assert.Empty(WWWFileUtil.Instance.downloadingMap);
        reports = Await(2);
        Assert.Equal(["text|" + url + "|2|ok", "text|" + url + "|2|ok"], reports);
    }

    [Fact]
    public void A_stopped_download_reports_nothing_while_one_that_runs_on_reports()
    {
        var stopped = Url("/gated.png?stopped");
        var running = Url("/gated.png?running");
        Lua("WWWFileUtil.DownloadTexture(" + Quote(stopped) + ", nil) WWWFileUtil.DownloadTexture(" + Quote(running) + ", nil)");
        Assert.True(_server.WaitForRequests(2, Timeout));

        Lua("WWWFileUtil.Instance:RemoveDownloadRoutine(" + Quote(stopped) + ", true)");
        Assert.Equal(1, WWWFileUtil.Instance.RunningCount);
        _gate.Set();

        Assert.Equal("texture|" + running + "|2|3x2", Assert.Single(Await(1)));
        _app.Host.Step(0.01, 20);
        Assert.Single(Reports());
        Assert.Empty(WWWFileUtil.Instance.downloadingMap);
        Assert.Equal(0, WWWFileUtil.Instance.RunningCount);
    }

    [Theory]
    [InlineData("WWWFileUtil.DownloadText(URL)")]
    [InlineData("WWWFileUtil.DownloadTexture(URL, nil)")]
    public void A_download_past_its_time_out_reports_result_3(string call)
    {
        WWWFileUtil.TimeoutSeconds = 1;
        var url = Url("/hang");

        Lua(call.Replace("URL", Quote(url), StringComparison.Ordinal));

        Assert.Equal("text|" + url + "|3|Request timeout", Assert.Single(Await(1)));
    }

    [Theory]
    [InlineData("WWWFileUtil.DownloadMP4, URL, '/etc/x'")]
    [InlineData("WWWFileUtil.DownloadMP4, URL, '../x'")]
    [InlineData("WWWFileUtil.DownloadTexture, URL, '/etc/x.png'")]
    [InlineData("WWWFileUtil.DownloadTexture, URL, '../x.png'")]
    public void Local_paths_outside_the_data_and_cache_folders_are_refused_with_an_error(string arguments)
    {
        bool refused = (bool)_app.Lua.State!.DoString("return refused(" + arguments.Replace("URL", Quote(Url("/image.png")), StringComparison.Ordinal) + ")")[0]!;

        Assert.True(refused);
        _app.Host.Step(0.01, 5);
        Assert.Empty(_server.Requests);
        Assert.False(File.Exists("/etc/x"));
    }

    [Fact]
    public void A_cached_image_is_set_on_a_texture_widget_and_a_missing_or_refused_one_answers_false()
    {
        var copy = Path.Combine(Util.CacheFilePath, "cached.png");
        Directory.CreateDirectory(Util.CacheFilePath);
        File.WriteAllBytes(copy, Png(7, 3));
        var widget = new Node("Face").AddComponent<TextureWidget>();

        Assert.True(WWWFileUtil.SetTextureFromCache(widget, copy));
        Assert.Equal((7, 3), (widget.mainTexture!.Width, widget.mainTexture.Height));
        Assert.False(WWWFileUtil.SetTextureFromCache(widget, Path.Combine(Util.CacheFilePath, "none.png")));
        Assert.False(WWWFileUtil.SetTextureFromCache(widget, "/etc/hostname"));
        Assert.True(_app.Log.Contains(LogType.Error, "outside the app's data and cache folders"));
    }
}
