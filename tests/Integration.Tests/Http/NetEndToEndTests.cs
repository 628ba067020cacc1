using System.Diagnostics;
using System.Globalization;
using DevServer.Core;
using Host.Net;
using Norvale;
using Norvale.Net;
using Norvale.TCP;
using Platform.Web;
using TcpClient = Norvale.TCP.TcpClient;

namespace Integration.Tests.Http;

/// <summary>
/// The running app with a Main.lua whose TCP start connects to the loopback game server and sends
/// one packet; every call the scripts get is recorded as "frame|name,type:value,...".
/// </summary>
public sealed class NetEndToEndTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    const string MainLua = """
        LuaAPI = { UI = {}, Native = {}, Tcp = {}, Http = {} }
        calls = {}
        frame = 0
        local function record(name, ...)
          local parts = { name }
          for i = 1, select("#", ...) do
            local v = select(i, ...)
            parts[#parts + 1] = type(v) .. ":" .. tostring(v)
          end
          calls[#calls + 1] = frame .. "|" .. table.concat(parts, ",")
        end
        function Main() record("Main") end
        function LuaAPI.GameUpdate(dt, udt) frame = frame + 1 end
        function LuaAPI.Tcp.OnStart()
          record("OnStart")
          Norvale.TCP.TcpClient.getInstance():connectWithIP("127.0.0.1", GAME_PORT)
          Norvale.TCP.TcpClient.sendPbf(7, "hello")
        end
        function LuaAPI.Tcp.OnSocket(...) record("OnSocket", ...) end
        function LuaAPI.Http.OnNotify(...) record("OnNotify", ...) end
        """;

    readonly GameServer _game = new() { EchoErrorCode = 5 };
    readonly HttpServer _http = new();
    readonly ScriptApp _app;

    public NetEndToEndTests()
    {
        TcpClient.ResetForTests();
        ZentiroHttpClient.ResetForTests();
        _game.Start();
        _http.Start();
        _app = new ScriptApp(MainLua.Replace("GAME_PORT", _game.Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    public void Dispose()
    {
        _app.Dispose();
        TcpClient.ResetForTests();
        ZentiroHttpClient.ResetForTests();
        _game.Dispose();
        _http.Dispose();
    }

    List<string> Calls()
    {
        var joined = (string)_app.Lua.State!.DoString("return table.concat(calls, '\\n')")[0]!;
        return joined.Split('\n').ToList();
    }

    int Frame => Convert.ToInt32(_app.Eval("frame"), CultureInfo.InvariantCulture);

    /// <summary>Steps frames until <paramref name="done"/> holds, with short real-time pauses for the network.</summary>
    bool Pump(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Timeout)
        {
            _app.Host.Step(0.01);
            if (done())
            {
                return true;
            }
            SpinWait.SpinUntil(() => false, 5);
        }
        return false;
    }

    void StartAndReceiveTheEcho()
    {
        _app.Start();
        Assert.True(Pump(() => Calls().Exists(c => c.Contains("OnSocket", StringComparison.Ordinal))), string.Join("\n", Calls()));
    }

    [Fact]
    public void OnStart_runs_after_Main_and_the_echo_of_its_packet_arrives_as_command_error_and_body()
    {
        StartAndReceiveTheEcho();

        var calls = Calls().ConvertAll(c => c[(c.IndexOf('|', StringComparison.Ordinal) + 1)..]);
        Assert.Equal(new[] { "Main", "OnStart", "OnSocket,number:7,number:5,string:hello" }, calls);
        Assert.Equal(7, Assert.Single(_game.Frames).CommandId);
    }

    [Fact]
    public void In_one_frame_the_packet_reaches_the_scripts_before_the_http_reply()
    {
        StartAndReceiveTheEcho();
        var www = WebRequest.Get(_http.Url("/ok"));
        RoutineManager.AddRoutine(ZentiroHttpClient.getInstance().request("cmd", www, false));
        Assert.True(SpinWait.SpinUntil(() => www.IsDone, Timeout));
        // The routine finds the request done in this frame and queues its reply for the next release.
        _app.Host.Step(0.01);
        Assert.Equal(1, ZentiroHttpClient.getInstance().QueuedCount);
        Assert.True(_game.Push(9, 0, 0, "push"u8));
        Assert.True(SpinWait.SpinUntil(() => TcpClient.client?.ReceiveQueueCount > 0, Timeout));
        int before = Calls().Count;

        _app.Host.Step(0.01);

        var frame = Frame.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(
            new[] { frame + "|OnSocket,number:9,number:0,string:push", frame + "|OnNotify,string:cmd,string:ok" },
            Calls().Skip(before));
    }

    [Fact]
    public void A_server_close_gives_one_disconnect_notice_in_the_next_frame()
    {
        StartAndReceiveTheEcho();
        int errorFrame = -1;
        void OnError(string error) => errorFrame = Frame;
        TcpClient.getInstance().TcpErrorHandler += OnError;
        try
        {
            _game.CloseConnections();
            Assert.True(Pump(() => errorFrame >= 0));
        }
        finally
        {
            TcpClient.getInstance().TcpErrorHandler -= OnError;
        }
        for (int i = 0; i < 5; i++)
        {
            _app.Host.Step(0.01);
        }

        var notices = Calls().FindAll(c => c.Contains("60002", StringComparison.Ordinal));
        Assert.Equal(new[] { (errorFrame + 1).ToString(CultureInfo.InvariantCulture) + "|OnSocket,number:60002,number:0,string:Disconnect" }, notices);
    }

    [Fact]
    public void After_the_module_is_released_nothing_is_delivered()
    {
        StartAndReceiveTheEcho();
        int before = Calls().Count;
        _app.Root.FindModule<NetModule>(NetModule.ModuleName)!.OnRelease();

        ZentiroHttpClient.getInstance().get("cmd", _http.Url("/ok"));
        Assert.True(_game.Push(9, 0, 0, "push"u8));
        Assert.True(Pump(() => _http.RequestsTo("/ok").Count == 1 && TcpClient.client?.ReceiveQueueCount == 0));
        _game.CloseConnections();
        Assert.True(Pump(() => !TcpClient.getInstance().isConnected()));
        for (int i = 0; i < 10; i++)
        {
            _app.Host.Step(0.01);
            SpinWait.SpinUntil(() => false, 5);
        }

        Assert.Equal(before, Calls().Count);
        Assert.Equal(0, ZentiroHttpClient.getInstance().QueuedCount);
    }

    [Fact]
    public void A_script_starts_the_clients_request_routines_on_the_routine_runner()
    {
        StartAndReceiveTheEcho();
        int before = Calls().Count;

        _app.Lua.State!.DoString($$"""
            local http = Norvale.Net.ZentiroHttpClient.getInstance()
            local form = Norvale.Net.ZentiroHttpArgument.New("form-cmd", "http", "127.0.0.1", {{_http.Port}}, "form")
            form:addArgument("x", 5000000001)
            Norvale.RoutineManager.AddRoutine(http:HttpPostRequest(form))
            Norvale.RoutineManager.AddRoutine(http:request("get-cmd", WebRequest.Get("{{_http.Url("/ok")}}"), false))
            Norvale.RoutineManager.AddRoutine(http:request(WebRequest.Get("{{_http.Url("/status/404")}}"),
              function(w) calls[#calls + 1] = frame .. "|succ " .. w.ResponseCode end,
              function(w) calls[#calls + 1] = frame .. "|failed " .. w.ResponseCode end))
            """);
        Assert.True(Pump(() => Calls().Count >= before + 3), string.Join("\n", Calls()));

        var added = Calls().Skip(before).Select(c => c[(c.IndexOf('|', StringComparison.Ordinal) + 1)..]).Order(StringComparer.Ordinal);
        Assert.Equal(new[] { "OnNotify,string:form-cmd,string:x=5000000001", "OnNotify,string:get-cmd,string:ok", "failed 404" }, added);
    }
}
