using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using DevServer.Core;
using Norvale;
using Norvale.Net;
using Platform.Engine;
using Platform.Web;

namespace Integration.Tests.Http;

/// <summary>The HTTP client against the loopback HTTP server; frames are stepped and replies released by hand, as the run state would.</summary>
public sealed class HttpClientTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    readonly HttpServer _server = new();
    readonly EngineHost _host;
    readonly LogCapture _log;
    readonly bool _logWas = EngineLog.Enabled;
    readonly ZentiroHttpClient _client;
    readonly List<(string Id, string Kind, object Value)> _replies = new();

    public HttpClientTests()
    {
        EngineLog.Enabled = true;
        ZentiroHttpClient.ResetForTests();
        _server.Start();
        _host = EngineHost.CreateHeadless();
        _log = EngineLog.Capture();
        _client = ZentiroHttpClient.getInstance();
        _client.ReceiveHttpHandler += OnText;
        _client.ReceiveHttpBytesHandler += OnBytes;
    }

    public void Dispose()
    {
        _client.ReceiveHttpHandler -= OnText;
        _client.ReceiveHttpBytesHandler -= OnBytes;
        _client.HttpErrorHandler -= OnHttpError;
        RoutineManager.StopAllRoutine();
        ZentiroHttpClient.ResetForTests();
        WebLimits.Reset();
        _log.Dispose();
        EngineLog.Enabled = _logWas;
        _server.Dispose();
    }

    void OnText(string id, object json) => _replies.Add((id, "text", json));

    void OnBytes(string id, object json) => _replies.Add((id, "bytes", json));

    void OnHttpError(string id, string err)
    {
    }

    ZentiroHttpArgument Argument(string cmd, string api) => new(cmd, "http", "127.0.0.1", _server.Port, api);

    /// <summary>Steps frames and releases until <paramref name="count"/> replies have come, or the time-out passes.</summary>
    (string Id, string Kind, object Value) Reply(int count = 1)
    {
        var clock = Stopwatch.StartNew();
        while (_replies.Count < count && clock.Elapsed < Timeout)
        {
            _host.Step(0.01);
            _client.releaseMessage();
            SpinWait.SpinUntil(() => false, 5);
        }
        Assert.True(_replies.Count >= count, $"{_replies.Count} of {count} replies within {Timeout}");
        return _replies[count - 1];
    }

    static string Text(object value) => Assert.IsType<string>(value);

    static byte[] Bytes(object value) => Assert.IsType<byte[]>(value);

    [Theory]
    [InlineData(new string[0], "/echo/a/b?")]
    [InlineData(new[] { "x", "1", "y", "2" }, "/echo/a/b?x=1&y=2")]
    [InlineData(new[] { "q", "a&b=c", "z", "last" }, "/echo/a/b?q=a%26b%3Dc&z=last")]
    public void Get_requests_the_address_then_a_question_mark_then_the_arguments(string[] pairs, string target)
    {
        var argument = Argument("cmd", "echo/a/b");
        for (int i = 0; i < pairs.Length; i += 2)
        {
            argument.addArgument(pairs[i], pairs[i + 1]);
        }
        _client.get(argument);

        var (id, kind, value) = Reply();
        var echo = JsonNode.Parse(Text(value))!;
        Assert.Equal(("cmd", "text"), (id, kind));
        Assert.Equal("GET", (string)echo["method"]!);
        Assert.Equal(target, (string)echo["target"]!);
    }

    [Fact]
    public void A_value_with_ampersand_and_equals_arrives_as_one_value()
    {
        var argument = Argument("cmd", "echo/q");
        argument.addArgument("name", "Tom&admin=1");
        argument.addArgument("next", "2");
        _client.get(argument);

        Reply();
        var request = Assert.Single(_server.RequestsTo("/echo/q"));
        Assert.Equal(2, request.Query.Count);
        Assert.Equal("Tom&admin=1", request.Query["name"]);
        Assert.Equal("2", request.Query["next"]);
    }

    [Fact]
    public void Floats_travel_in_the_invariant_culture_under_a_comma_locale()
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var argument = Argument("cmd", "echo/f");
            argument.addArgument("f", 1.5f);
            argument.addArgument("i", 2);
            _client.get(argument);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }

        Reply();
        Assert.Equal("/echo/f?f=1.5&i=2", Assert.Single(_server.RequestsTo("/echo/f")).Target);
    }

    [Fact]
    public void Post_sends_one_unnamed_text_section_holding_the_arguments_to_the_address_without_a_query()
    {
        var argument = Argument("form-cmd", "multipart");
        argument.addArgument("x", "1");
        argument.addArgument("y", "2");
        _client.post(argument);

        var (id, _, value) = Reply();
        var echo = JsonNode.Parse(Text(value))!;
        var section = Assert.Single(echo["sections"]!.AsArray())!;
        Assert.Equal("form-cmd", id);
        Assert.Equal("/multipart", (string)echo["target"]!);
        Assert.StartsWith("multipart/form-data", (string)echo["contentType"]!, StringComparison.Ordinal);
        Assert.Null(section["disposition"]);
        Assert.Equal("text/plain; encoding=utf-8", (string)section["contentType"]!);
        Assert.Equal("x=1&y=2"u8.ToArray(), Convert.FromBase64String((string)section["body"]!));
    }

    [Fact]
    public void A_raw_post_sends_exactly_its_bytes_with_no_content_type_and_its_reply_is_always_bytes()
    {
        var data = new byte[] { 0, 1, 2, 255, 0, 10 };
        _client.post("raw", _server.Url("/echo/raw"), data);

        var (id, kind, value) = Reply();
        var echo = JsonNode.Parse(Bytes(value))!;
        Assert.Equal(("raw", "bytes"), (id, kind));
        Assert.Equal("POST", (string)echo["method"]!);
        Assert.Equal(data, Convert.FromBase64String((string)echo["body"]!));
        Assert.Null(_server.RequestsTo("/echo/raw")[0].Header("Content-Type"));
    }

    [Theory]
    [InlineData("lower", "length")]
    [InlineData("upper", "none")]
    [InlineData("mixed", "chunked")]
    [InlineData("standard", "chunked")]
    public void A_content_disposition_in_any_letter_case_makes_a_get_reply_bytes(string letterCase, string framing)
    {
        _client.get("file", _server.Url($"/bytes?n=10000&cd=attachment&case={letterCase}&framing={framing}"));

        var (id, kind, value) = Reply();
        Assert.Equal(("file", "bytes"), (id, kind));
        Assert.Equal(HttpEndpoints.PatternBytes(10000), Bytes(value));
    }

    [Fact]
    public void Without_a_content_disposition_a_get_reply_is_text()
    {
        _client.get("plain", _server.Url("/bytes?n=3&framing=chunked"));

        var (_, kind, value) = Reply();
        Assert.Equal("text", kind);
        Assert.Equal(Encoding.UTF8.GetString(HttpEndpoints.PatternBytes(3)), Text(value));
    }

    [Theory]
    [InlineData("/status/404", "HttpClient error : HTTP/1.1 404 Not Found")]
    [InlineData("/status/500", "HttpClient error : HTTP/1.1 500 Internal Server Error")]
    public void An_error_status_is_a_text_reply_under_error_and_the_id(string path, string text)
    {
        _client.get("cmd", _server.Url(path));

        Assert.Equal(("error:cmd", "text", (object)text), Reply());
        Assert.True(_log.Contains(LogType.Warning, "HttpClient request error : HTTP/1.1 "));
    }

    [Fact]
    public void A_refused_connection_is_an_error_reply_too()
    {
        _client.get("cmd", "http://127.0.0.1:" + GameServer.GetClosedPort() + "/x");

        var (id, _, value) = Reply();
        Assert.Equal("error:cmd", id);
        Assert.StartsWith("HttpClient error : Cannot connect to destination host", Text(value), StringComparison.Ordinal);
    }

    [Fact]
    public void A_request_that_gets_no_answer_ends_with_its_time_out()
    {
        ZentiroHttpClient.RequestTimeoutSeconds = 1;
        _client.get("cmd", _server.Url("/hang"));

        Assert.Equal(("error:cmd", "text", (object)"HttpClient error : Request timeout"), Reply());
    }

    [Theory]
    [InlineData("/redirect?to=http%3A%2F%2Felsewhere.test%2Fnext", "http://elsewhere.test/next")]
    [InlineData("/redirect?to=%2Frelative", "/relative")]
    [InlineData("/ok", null)]
    [InlineData("/status/404", null)]
    [InlineData("/hang", null)]
    public void The_redirect_probe_answers_the_location_when_there_is_one_and_the_address_otherwise(string path, string? location)
    {
        ZentiroHttpClient.RedirectTimeoutSeconds = 1;
        var url = _server.Url(path);
        _client.getRedirectURL("probe", url);

        Assert.Equal(("redirect:probe", "text", (object)(location ?? url)), Reply());
        Assert.Equal("HEAD", _server.Requests[^1].Method);
    }

    [Theory]
    [InlineData("length")]
    [InlineData("chunked")]
    public void The_blocking_post_delivers_a_whole_attachment(string framing)
    {
        var argument = Argument("cmd", $"bytes?n=10000&cd=attachment&framing={framing}");
        _client.postChinese(argument);

        // Answered inside the call: the entry is queued before any frame.
        Assert.Equal(1, _client.QueuedCount);
        var (id, kind, value) = Reply();
        Assert.Equal(("cmd", "bytes"), (id, kind));
        Assert.Equal(HttpEndpoints.PatternBytes(10000), Bytes(value));
        Assert.True(_log.Contains(LogType.Warning, "StatusCode：200， description:OK"));
    }

    [Fact]
    public void The_blocking_post_sends_the_arguments_as_a_form_body_and_answers_text()
    {
        var argument = Argument("cmd", "form");
        argument.addArgument("x", "1");
        argument.addArgument("msg", "a b");
        _client.postChinese(argument);

        Assert.Equal(("cmd", "text", (object)"x=1&msg=a%20b"), Reply());
        var request = Assert.Single(_server.RequestsTo("/form"));
        Assert.Equal(("POST", "application/x-www-form-urlencoded;charset=utf8"), (request.Method, request.Header("Content-Type")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_refused_blocking_post_still_answers_with_an_error(bool errorSubscriber)
    {
        if (errorSubscriber)
        {
            _client.HttpErrorHandler += OnHttpError;
        }
        var argument = new ZentiroHttpArgument("cmd", "127.0.0.1", GameServer.GetClosedPort(), "form");
        _client.postChinese(argument);

        var (id, _, value) = Reply();
        Assert.Equal("error:cmd", id);
        Assert.StartsWith("HttpClient error : ", Text(value), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_blocking_post_refused_with_a_status_answers_only_while_an_error_subscriber_exists(bool errorSubscriber)
    {
        if (errorSubscriber)
        {
            _client.HttpErrorHandler += OnHttpError;
        }
        _client.postChinese(Argument("cmd", "status/500"));

        Assert.Equal(errorSubscriber ? 1 : 0, _client.QueuedCount);
        if (errorSubscriber)
        {
            Assert.Equal(("error:cmd", "text", (object)"HttpClient error : Internal Server Error"), Reply());
        }
    }

    [Theory]
    [InlineData("/ok", "succ 200")]
    [InlineData("/status/404", "failed 404")]
    public void The_callback_request_calls_back_and_queues_nothing(string path, string expected)
    {
        var calls = new List<string>();
        var www = WebRequest.Get(_server.Url(path));
        RoutineManager.AddRoutine(_client.request(
            www,
            w => calls.Add("succ " + w.ResponseCode),
            w => calls.Add("failed " + w.ResponseCode)));

        var clock = Stopwatch.StartNew();
        while (calls.Count == 0 && clock.Elapsed < Timeout)
        {
            _host.Step(0.01);
            SpinWait.SpinUntil(() => false, 5);
        }

        Assert.Equal(new[] { expected }, calls);
        Assert.Equal(0, _client.QueuedCount);
    }

    [Fact]
    public void An_upload_carries_a_named_file_section()
    {
        var form = new MultipartForm();
        form.AddFile("file", "log.txt", "multipart/form-data", "log lines"u8.ToArray());
        RoutineManager.AddRoutine(_client.request("up", WebRequest.Post(_server.Url("/upload"), form), false));

        Assert.Equal(("up", "text", (object)"ok log.txt 9"), Reply());
    }

    [Theory]
    [InlineData("get", 1L << 20)]
    [InlineData("blocking post", 1L << 20)]
    [InlineData("get", WebLimits.DefaultMaxBodyBytes)]
    [InlineData("blocking post", WebLimits.DefaultMaxBodyBytes)]
    public void An_endless_body_ends_the_request_with_an_error_once_past_the_limit(string how, long limit)
    {
        WebLimits.MaxBodyBytes = limit;
        if (how == "get")
        {
            _client.get("cmd", _server.Url("/endless"));
        }
        else
        {
            _client.postChinese(Argument("cmd", "endless"));
        }

        var (id, _, value) = Reply();
        Assert.Equal("error:cmd", id);
        Assert.Contains("limit of " + limit + " bytes", Text(value), StringComparison.Ordinal);
        // The reading stopped at the limit: what the server got out is the limit and what the socket buffers took.
        Assert.True(_server.StreamedBytes < limit + (32L << 20), _server.StreamedBytes + " bytes streamed");
    }

    [Theory]
    [InlineData(2_000_000_000L)]
    [InlineData(60L << 20)]
    public void A_length_header_alone_reserves_nothing(long claim)
    {
        const int Requests = 12;
        long before = GC.GetTotalAllocatedBytes(precise: true);

        for (int i = 0; i < Requests; i++)
        {
            _client.get("lie" + i, _server.Url("/lying?claim=" + claim + "&send=3"));
        }
        _client.postChinese(Argument("post", "lying?claim=" + claim + "&send=3"));
        Reply(Requests + 1);

        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Assert.All(_replies, r => Assert.StartsWith("error:", r.Id, StringComparison.Ordinal));
        // Thirteen buffers sized from the header would be 780 MB at the least.
        Assert.True(allocated < 64L << 20, allocated + " bytes allocated");
    }

    [Theory]
    [InlineData("localhost", false)]
    [InlineData("127.0.0.1", true)]
    public void A_redirect_to_another_host_drops_the_callers_own_headers(string host, bool kept)
    {
        var next = "http://" + host + ":" + _server.Port + "/echo/next";
        var www = WebRequest.Get(_server.Url("/redirect?to=" + Uri.EscapeDataString(next)));
        www.SetRequestHeader("Cookie", "session=secret");
        www.SetRequestHeader("Authorization", "Bearer secret");
        www.SetRequestHeader("X-Player-Token", "secret");
        www.SetRequestHeader("Accept", "application/json");
        RoutineManager.AddRoutine(_client.request("cmd", www, false));

        Reply();
        var arrived = Assert.Single(_server.RequestsTo("/echo/next"));
        Assert.Equal("application/json", arrived.Header("Accept"));
        Assert.Equal(kept ? "session=secret" : null, arrived.Header("Cookie"));
        Assert.Equal(kept ? "Bearer secret" : null, arrived.Header("Authorization"));
        Assert.Equal(kept ? "secret" : null, arrived.Header("X-Player-Token"));
        Assert.Equal("session=secret", Assert.Single(_server.RequestsTo("/redirect")).Header("Cookie"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(WebLimits.DefaultMaxConnectionsPerServer)]
    public void One_server_gets_no_more_connections_than_the_limit_and_every_request_is_answered(int perServer)
    {
        const int Requests = 40;
        WebLimits.MaxConnectionsPerServer = perServer;

        for (int i = 0; i < Requests; i++)
        {
            _client.get("r" + i, _server.Url("/slow?ms=30"));
        }
        Reply(Requests);

        Assert.All(_replies, r => Assert.Equal("slow 30", Text(r.Value)));
        Assert.InRange(_server.PeakOpenConnections, 2, perServer);
    }

    [Fact]
    public void Requests_past_the_running_limit_wait_and_start_in_the_order_they_were_sent()
    {
        WebLimits.MaxRunningRequests = 1;

        for (int i = 0; i < 8; i++)
        {
            _client.get("r" + i, _server.Url("/echo/" + i));
        }
        Reply(8);

        Assert.Equal(Enumerable.Range(0, 8).Select(i => "/echo/" + i), _server.Requests.Select(r => r.Path));
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "r" + i), _replies.Select(r => r.Id));
        Assert.Equal(1, _server.PeakOpenConnections);
    }

    [Theory]
    [InlineData("http", "bad host", 80, "form", "the address is not valid")]
    [InlineData("http", "127.0.0.1", 70000, "form", "the address is not valid")]
    [InlineData("ftp", "127.0.0.1", 21, "form", "the scheme is not supported: ftp")]
    [InlineData("http", "127.0.0.1", -1, "hang", "the request timed out")]
    public void A_blocking_post_that_cannot_be_made_or_gets_no_answer_in_time_answers_with_an_error(string protocol, string host, int port, string api, string reason)
    {
        ZentiroHttpClient.PostTimeoutMilliseconds = 300;
        var argument = new ZentiroHttpArgument("cmd", protocol, host, port < 0 ? _server.Port : port, api);

        _client.postChinese(argument);

        var (id, _, value) = Reply();
        Assert.Equal("error:cmd", id);
        Assert.StartsWith("HttpClient error : " + reason, Text(value), StringComparison.Ordinal);
    }
}
