using Host.App;
using Host.Net;
using Host.Tests.App.Script;
using Norvale.Net;
using Norvale.TCP;
using Platform.Engine;
using static Norvale.Net.ZentiroHttpClient;

namespace Host.Tests.Net;

/// <summary>The network module in the running app, with a Main.lua that records every call it gets.</summary>
public sealed class NetModuleTests : IDisposable
{
    const string Recorder = """
        LuaAPI = { UI = {}, Native = {}, Tcp = {}, Http = {} }
        calls = {}
        local function record(name, ...)
          local parts = { name }
          for i = 1, select("#", ...) do
            local v = select(i, ...)
            parts[#parts + 1] = type(v) .. ":" .. tostring(v)
          end
          calls[#calls + 1] = table.concat(parts, ",")
        end
        function Main() record("Main") end
        function LuaAPI.Tcp.OnStart() record("OnStart") end
        function LuaAPI.Tcp.OnSocket(...)
          record("OnSocket", ...)
          if select(3, ...) == "boom" then error("notice broke") end
        end
        function LuaAPI.Http.OnNotify(...) record("OnNotify", ...) end
        """;

    readonly ScriptHostFixture _f = new();

    public NetModuleTests()
    {
        TcpClient.ResetForTests();
        ZentiroHttpClient.ResetForTests();
        _f.WriteMain(Recorder);
        _f.Start();
    }

    public void Dispose()
    {
        _f.Dispose();
        TcpClient.ResetForTests();
        ZentiroHttpClient.ResetForTests();
    }

    NetModule Module => _f.Root.FindModule<NetModule>(NetModule.ModuleName)!;

    string Calls() => (string)_f.Lua.State!.DoString("return table.concat(calls, ';')")[0]!;

    /// <summary>The calls recorded after Main and OnStart.</summary>
    string Later() => Calls()["Main;OnStart".Length..].TrimStart(';');

    static TcpClient Tcp => TcpClient.getInstance();

    static ZentiroHttpClient Http => ZentiroHttpClient.getInstance();

    [Fact]
    public void The_run_state_registers_the_network_module_fourth_and_it_starts_the_scripts_tcp_side_after_main()
    {
        Assert.Equal(4, _f.Root.ModuleCount());
        Assert.Equal("NetModule", Module.Name);
        Assert.Equal("Main;OnStart", Calls());
        Assert.Same(_f.Lua, Module.lua);
    }

    [Fact]
    public void Notices_wait_for_the_next_update_and_the_last_of_a_kind_wins()
    {
        Tcp.TcpErrorHandler!("first");
        Tcp.TcpErrorHandler!("Disconnect");
        Http.HttpErrorHandler!("A", "B");
        Http.ReceiveNetDetectionHandler!("{\"ok\":1}");
        Assert.Equal(string.Empty, Later());

        _f.Host.Step(0.01);
        _f.Host.Step(0.01);

        Assert.Equal(
            "OnSocket,number:60002,number:0,string:Disconnect;OnSocket,number:60005,string:A,string:B;OnSocket,number:60006,number:0,string:{\"ok\":1}",
            Later());
    }

    [Fact]
    public void An_http_error_with_an_empty_text_gives_no_notice()
    {
        Http.HttpErrorHandler!("A", "B");
        _f.Host.Step(0.01);
        Http.HttpErrorHandler!("A2", string.Empty);
        _f.Host.Step(0.01, 2);

        Assert.Equal("OnSocket,number:60005,string:A,string:B", Later());
    }

    [Fact]
    public void Packets_and_replies_are_handed_on_with_their_values()
    {
        var frame = PacketFrame.Build(7, 1, PacketFrame.PlainMark, -3, "body"u8);
        Tcp.ParseMessage(frame[4..]);
        Http.pushList(new HttpResponseOwner("t", "text reply"));
        Http.pushList(new HttpResponseOwner("b", "bytes"u8.ToArray()));
        Http.releaseMessage();

        Assert.Equal("OnSocket,number:7,number:-3,string:body;OnNotify,string:t,string:text reply;OnNotify,string:b,string:bytes", Later());
    }

    [Fact]
    public void After_release_nothing_reaches_the_scripts()
    {
        Module.OnRelease();
        var frame = PacketFrame.Build(7, 1, PacketFrame.PlainMark, 0, "x"u8);
        Tcp.ParseMessage(frame[4..]);
        Tcp.TcpErrorHandler?.Invoke("Disconnect");
        Http.HttpErrorHandler?.Invoke("A", "B");
        Http.ReceiveNetDetectionHandler?.Invoke("{}");
        Http.pushList(new HttpResponseOwner("t", "text"));
        Http.pushList(new HttpResponseOwner("b", new byte[1]));
        _f.Host.Step(0.01, 3);

        Assert.Equal(string.Empty, Later());
        Assert.Null(Tcp.ReceiveTcpHanler);
        Assert.Null(Http.ReceiveHttpHandler);
    }

    [Fact]
    public void A_notice_that_fails_is_not_delivered_again_and_the_next_slot_follows_a_frame_later()
    {
        Tcp.TcpErrorHandler!("boom");
        Http.ReceiveNetDetectionHandler!("later");

        _f.Host.Step(0.01);
        Assert.Equal("OnSocket,number:60002,number:0,string:boom", Later());
        Assert.Contains(_f.Log.Entries, e => e.Condition.Contains("notice broke", StringComparison.Ordinal));

        _f.Host.Step(0.01, 2);
        Assert.Equal("OnSocket,number:60002,number:0,string:boom;OnSocket,number:60006,number:0,string:later", Later());
    }
}
