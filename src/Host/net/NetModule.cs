using Host.App;
using Host.App.Script;
using Norvale;
using Norvale.Net;
using Norvale.TCP;

namespace Host.Net;

/// <summary>
/// Connects the network channels to the scripts. Packets and HTTP replies are handed on the moment
/// their client raises them (during the TCP tick and the HTTP release, in that order); TCP errors,
/// HTTP error events and the network-check result wait in one-text slots for the module's next
/// update, which runs after the scripts' GameUpdate. A second event of a kind before that update
/// replaces the first. Main thread only; not visible to the scripts.
/// </summary>
public sealed class NetModule : IGameModule
{
    public const string ModuleName = "NetModule";

    const string TcpPrefix = "LuaAPI.Tcp.";
    const string HttpPrefix = "LuaAPI.Http.";
    const string OnSocket = "LuaAPI.Tcp.OnSocket";
    const string HttpOnNotify = "LuaAPI.Http.OnNotify";

    LuaModule? _lua;

    string TcpNetworkErorr = string.Empty;

    string HttpErrorUrl = string.Empty;

    string HttpNetError = string.Empty;

    string NetDetectionRes = string.Empty;

    TcpClient? _tcp;

    ZentiroHttpClient? _http;

    public string Name => ModuleName;

    /// <summary>The script host, found by name on first use and kept.</summary>
    public LuaModule? lua
    {
        get => _lua ??= VidorIrazud.Instance?.FindModule(LuaModule.ModuleName) as LuaModule;
        set => _lua = value;
    }

    /// <summary>
    /// Called by the run state after the script host has run Main: the scripts' OnStart first, so
    /// it runs before any network event can reach them, then the six subscriptions.
    /// </summary>
    public bool Initialize(IGameModuleManager owner)
    {
        TcpCallMethod("OnStart", new List<object?>());
        var tcp = TcpClient.getInstance();
        var http = ZentiroHttpClient.getInstance();
        tcp.ReceiveTcpHanler += TcpCallMethod;
        tcp.TcpErrorHandler += TcpErrorHandler;
        http.ReceiveHttpHandler += HandleHttpCmd;
        http.ReceiveHttpBytesHandler += HandleHttpBytesCmd;
        http.HttpErrorHandler += OnHttpError;
        http.ReceiveNetDetectionHandler += NetDetectionHandler;
        _tcp = tcp;
        _http = http;
        return true;
    }

    /// <summary>Unsubscribes from the clients it subscribed to; from then on nothing reaches the scripts through this module.</summary>
    public void OnRelease()
    {
        if (_tcp is { } tcp)
        {
            tcp.ReceiveTcpHanler -= TcpCallMethod;
            tcp.TcpErrorHandler -= TcpErrorHandler;
        }
        if (_http is { } http)
        {
            http.ReceiveHttpHandler -= HandleHttpCmd;
            http.ReceiveHttpBytesHandler -= HandleHttpBytesCmd;
            http.HttpErrorHandler -= OnHttpError;
            http.ReceiveNetDetectionHandler -= NetDetectionHandler;
        }
        _tcp = null;
        _http = null;
    }

    /// <summary>
    /// Delivers the waiting notices in the order TCP error, HTTP error, network check. Each slot is
    /// emptied before its call, so a script error in one notice is not delivered again next frame;
    /// the slots behind it go out in the next frame's update. Allocates nothing while all are empty.
    /// </summary>
    public void OnUpdate(float deltaTime, float uncaleTime)
    {
        if (TcpNetworkErorr.Length != 0)
        {
            var text = TcpNetworkErorr;
            TcpNetworkErorr = string.Empty;
            TcpCallMethod("OnSocket", new List<object?> { SocketNotifyCode.TcpError, 0, text });
        }
        if (HttpNetError.Length != 0)
        {
            var text = HttpNetError;
            HttpNetError = string.Empty;
            TcpCallMethod("OnSocket", new List<object?> { SocketNotifyCode.HttpError, HttpErrorUrl, text });
        }
        if (NetDetectionRes.Length != 0)
        {
            var text = NetDetectionRes;
            NetDetectionRes = string.Empty;
            TcpCallMethod("OnSocket", new List<object?> { SocketNotifyCode.NetDetection, 0, text });
        }
    }

    /// <summary>A packet: (command id, error code, body bytes as one Lua string).</summary>
    public void TcpCallMethod(InputPacket pack)
    {
        lua?.CallFunction(OnSocket, pack);
    }

    public void TcpCallMethod(string func, List<object?> args)
    {
        lua?.CallFunction(TcpPrefix + func, args);
    }

    public void HttpCallMethod(string func, List<object?> args)
    {
        lua?.CallFunction(HttpPrefix + func, args);
    }

    /// <summary>A text reply: (id, text).</summary>
    public void HandleHttpCmd(string id, object json)
    {
        HttpCallMethod("OnNotify", new List<object?> { id, json });
    }

    /// <summary>A byte reply: (id, bytes as one Lua string).</summary>
    public void HandleHttpBytesCmd(string id, object json)
    {
        if (json is not byte[] bytes)
        {
            Logger.Error("NetModule: a byte reply for " + id + " carried no bytes");
            return;
        }
        lua?.CallFunction(HttpOnNotify, id, bytes);
    }

    public void TcpErrorHandler(string error)
    {
        TcpNetworkErorr = error ?? string.Empty;
    }

    public void OnHttpError(string url, string error)
    {
        HttpErrorUrl = url ?? string.Empty;
        HttpNetError = error ?? string.Empty;
    }

    public void NetDetectionHandler(string res)
    {
        NetDetectionRes = res ?? string.Empty;
    }
}
