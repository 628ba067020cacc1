using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Platform.Engine;

namespace DevServer.Core.Content;

/// <summary>
/// A loopback HTTP server for a content build's server tree (the folder the build tool writes as
/// "server/", holding one folder per platform). It answers GET with the file and its length,
/// honours "Range: bytes=N-" with 206, closes each connection after its reply, and serves every
/// connection on a thread of its own. Tests swap the tree between two builds, inject faults per
/// path, and read back how often each path was asked for and with which Range header.
/// Binds 127.0.0.1 only; the port is chosen by the system unless given.
/// </summary>
public sealed class ContentServer : IDisposable
{
    const int MaxHeaderBytes = 16 * 1024;
    const int SendChunk = 64 * 1024;

    readonly int _requestedPort;
    readonly ConcurrentDictionary<string, ContentFault> _faults = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<Socket, byte> _connections = new();
    readonly object _logGate = new();
    readonly List<ContentRequest> _requests = new();
    readonly ManualResetEvent _stopped = new(false);
    ManualResetEvent _stallRelease = new(false);
    Socket? _listener;
    Thread? _acceptThread;
    string _tree;
    int _inFlight;
    int _peakInFlight;
    int _disposed;

    /// <param name="tree">The server tree to serve.</param>
    /// <param name="port">The loopback port; 0 lets the system choose.</param>
    public ContentServer(string tree, int port = 0)
    {
        ArgumentNullException.ThrowIfNull(tree);
        _tree = Path.GetFullPath(tree);
        _requestedPort = port;
    }

    /// <summary>The port listened on, known once <see cref="Start"/> has returned.</summary>
    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:PORT/": the base address the app's download address starts with.</summary>
    public string BaseAddress => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + "/";

    /// <summary>The tree served; replacing it takes effect from the next request.</summary>
    public string Tree
    {
        get => Volatile.Read(ref _tree);
        set => Volatile.Write(ref _tree, Path.GetFullPath(value));
    }

    /// <summary>The most requests that were being answered at one time.</summary>
    public int PeakConcurrentRequests => Volatile.Read(ref _peakInFlight);

    /// <summary>Raised on a connection's thread after each reply, for servers that print what they serve.</summary>
    public event Action<ContentRequest>? Served;

    /// <summary>Binds and starts accepting; answers the port.</summary>
    public int Start()
    {
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) == 1, this);
        if (_listener is not null)
        {
            return Port;
        }
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, _requestedPort));
        listener.Listen(128);
        _listener = listener;
        Port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        _acceptThread = new Thread(AcceptLoop) { IsBackground = true, Name = "content server accept" };
        _acceptThread.Start();
        return Port;
    }

    /// <summary>Injects a fault for one path below the tree ("Nonsupport/versions.json"); it replaces an earlier one.</summary>
    public void SetFault(string path, ContentFault fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        _faults[Normalize(path)] = fault;
    }

    public void ClearFault(string path) => _faults.TryRemove(Normalize(path), out _);

    public void ClearFaults() => _faults.Clear();

    /// <summary>Lets every stalled reply end (each closes without the rest of its body); later stalls stall again.</summary>
    public void ReleaseStalls()
    {
        var released = Interlocked.Exchange(ref _stallRelease, new ManualResetEvent(false));
        released.Set();
    }

    /// <summary>Every request answered so far, in the order they were answered.</summary>
    public IReadOnlyList<ContentRequest> Requests
    {
        get
        {
            lock (_logGate)
            {
                return _requests.ToArray();
            }
        }
    }

    public int RequestCount(string path)
    {
        var key = Normalize(path);
        int count = 0;
        lock (_logGate)
        {
            foreach (var request in _requests)
            {
                if (request.Path == key)
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>The Range header of each request for the path (null where it had none), in order.</summary>
    public IReadOnlyList<string?> RangeHeaders(string path)
    {
        var key = Normalize(path);
        var ranges = new List<string?>();
        lock (_logGate)
        {
            foreach (var request in _requests)
            {
                if (request.Path == key)
                {
                    ranges.Add(request.Range);
                }
            }
        }
        return ranges;
    }

    public void ClearRequests()
    {
        lock (_logGate)
        {
            _requests.Clear();
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
        {
            return;
        }
        _stopped.Set();
        Volatile.Read(ref _stallRelease).Set();
        _listener?.Dispose();
        foreach (var connection in _connections.Keys)
        {
            connection.Dispose();
        }
        _acceptThread?.Join(TimeSpan.FromSeconds(2));
    }

    static string Normalize(string path) => path.TrimStart('/');

    void AcceptLoop()
    {
        var listener = _listener!;
        while (Volatile.Read(ref _disposed) == 0)
        {
            Socket connection;
            try
            {
                connection = listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            connection.NoDelay = true;
            _connections[connection] = 0;
            var thread = new Thread(Serve) { IsBackground = true, Name = "content server connection" };
            thread.Start(connection);
        }
    }

    void Serve(object? state)
    {
        var connection = (Socket)state!;
        int inFlight = Interlocked.Increment(ref _inFlight);
        int peak;
        while (inFlight > (peak = Volatile.Read(ref _peakInFlight)) && Interlocked.CompareExchange(ref _peakInFlight, inFlight, peak) != peak)
        {
        }
        bool counted = true;
        try
        {
            using var stream = new NetworkStream(connection, ownsSocket: false);
            if (!TryReadRequest(stream, out var method, out var target, out var version, out var range))
            {
                Reply(stream, 400, "Bad Request", null);
                return;
            }
            var exchange = new Exchange(Normalize(Uri.UnescapeDataString(target.Split('?', 2)[0])), range, version);
            Answer(stream, method, exchange);
            // Counted as answered once its bytes are out, before a stall holds the connection open.
            Interlocked.Decrement(ref _inFlight);
            counted = false;
            if (exchange.Stalled)
            {
                WaitHandle.WaitAny([Volatile.Read(ref _stallRelease), _stopped]);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            // The client went away, or the server is closing; either ends this connection.
        }
        finally
        {
            if (counted)
            {
                Interlocked.Decrement(ref _inFlight);
            }
            _connections.TryRemove(connection, out _);
            try
            {
                connection.Shutdown(SocketShutdown.Both);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
            connection.Dispose();
        }
    }

    /// <summary>Logs a request as soon as its status is chosen, so a reply the client abandons is still on record.</summary>
    void Record(Exchange exchange, int status)
    {
        var served = new ContentRequest(exchange.Path, exchange.Range, status, exchange.Version);
        lock (_logGate)
        {
            _requests.Add(served);
        }
        Served?.Invoke(served);
    }

    sealed class Exchange(string path, string? range, string version)
    {
        public string Path { get; } = path;

        public string? Range { get; } = range;

        public string Version { get; } = version;

        public bool Stalled { get; set; }
    }

    /// <summary>Answers one request, recording it as soon as its status is chosen.</summary>
    void Answer(NetworkStream stream, string method, Exchange exchange)
    {
        var path = exchange.Path;
        var range = exchange.Range;
        if (method != "GET" && method != "HEAD")
        {
            Record(exchange, 405);
            Reply(stream, 405, "Method Not Allowed", null);
            return;
        }
        _faults.TryGetValue(path, out var fault);
        switch (fault?.Kind)
        {
            case ContentFaultKind.NotFound:
                Record(exchange, 404);
                Reply(stream, 404, "Not Found", "no such file\n");
                return;
            case ContentFaultKind.ServerError:
                Record(exchange, 500);
                Reply(stream, 500, "Internal Server Error", "injected failure\n");
                return;
            case ContentFaultKind.FailFirst when fault.TakeFailure():
                Record(exchange, 500);
                Reply(stream, 500, "Internal Server Error", "injected failure\n");
                return;
        }
        if (!PathGuard.TryResolve(Tree, path, out var file) || !File.Exists(file))
        {
            Record(exchange, 404);
            Reply(stream, 404, "Not Found", "no such file\n");
            return;
        }
        using var content = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        long length = content.Length;
        long from = 0;
        bool partial = false;
        if (range is not null && fault?.Kind != ContentFaultKind.IgnoreRange && TryParseRange(range, out long start))
        {
            if (start >= length)
            {
                Record(exchange, 416);
                WriteHead(stream, 416, "Range Not Satisfiable", 0, "Content-Range: bytes */" + length.ToString(CultureInfo.InvariantCulture) + "\r\n");
                return;
            }
            from = start;
            partial = true;
        }
        long count = length - from;
        var extra = partial
            ? string.Format(CultureInfo.InvariantCulture, "Content-Range: bytes {0}-{1}/{2}\r\n", from, length - 1, length)
            : string.Empty;
        int code = partial ? 206 : 200;
        Record(exchange, code);
        WriteHead(stream, code, partial ? "Partial Content" : "OK", count, extra);
        if (method == "HEAD")
        {
            return;
        }
        content.Position = from;
        long send = fault?.Kind is ContentFaultKind.Truncate or ContentFaultKind.Stall ? Math.Min(count, fault.Bytes) : count;
        // The byte flipped is the file's middle one, whichever part of the file is sent.
        long corruptAt = fault?.Kind == ContentFaultKind.Corrupt ? length / 2 - from : -1;
        long pace = fault?.Kind == ContentFaultKind.Throttle ? Math.Max(1, fault.BytesPerSecond) : 0;
        SendBody(stream, content, send, corruptAt, pace);
        exchange.Stalled = fault?.Kind == ContentFaultKind.Stall;
    }

    void SendBody(NetworkStream stream, FileStream content, long count, long corruptAt, long pace)
    {
        var buffer = new byte[pace > 0 ? (int)Math.Clamp(pace / 20, 1, SendChunk) : SendChunk];
        long sent = 0;
        var started = System.Diagnostics.Stopwatch.StartNew();
        while (sent < count)
        {
            int read = content.Read(buffer, 0, (int)Math.Min(buffer.Length, count - sent));
            if (read <= 0)
            {
                return;
            }
            if (corruptAt >= sent && corruptAt < sent + read)
            {
                buffer[corruptAt - sent] ^= 0xFF;
            }
            stream.Write(buffer, 0, read);
            sent += read;
            if (pace > 0 && sent < count)
            {
                // Ahead of the pace: wait until the time the bytes sent so far are due (or the server stops).
                var due = TimeSpan.FromSeconds((double)sent / pace) - started.Elapsed;
                if (due > TimeSpan.Zero && _stopped.WaitOne(due))
                {
                    return;
                }
            }
        }
    }

    static int Reply(NetworkStream stream, int code, string reason, string? body)
    {
        var bytes = Encoding.UTF8.GetBytes(body ?? string.Empty);
        WriteHead(stream, code, reason, bytes.Length, "Content-Type: text/plain; charset=utf-8\r\n");
        stream.Write(bytes);
        return code;
    }

    static void WriteHead(NetworkStream stream, int code, string reason, long length, string extraHeaders)
    {
        var head = string.Format(
            CultureInfo.InvariantCulture,
            "HTTP/1.1 {0} {1}\r\nContent-Length: {2}\r\nAccept-Ranges: bytes\r\n{3}Connection: close\r\n\r\n",
            code,
            reason,
            length,
            extraHeaders);
        stream.Write(Encoding.ASCII.GetBytes(head));
    }

    /// <summary>"bytes=N-" (the only form the app sends); anything else is treated as no range.</summary>
    static bool TryParseRange(string header, out long start)
    {
        start = 0;
        var value = header.Trim();
        if (!value.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase) || !value.EndsWith('-'))
        {
            return false;
        }
        var number = value.AsSpan(6, value.Length - 7);
        return long.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out start);
    }

    /// <summary>Reads the request line and headers (up to a blank line); the body of a GET is never read.</summary>
    static bool TryReadRequest(NetworkStream stream, out string method, out string target, out string version, out string? range)
    {
        method = target = version = string.Empty;
        range = null;
        var bytes = new byte[MaxHeaderBytes];
        int length = 0;
        int end = -1;
        while (end < 0)
        {
            if (length == bytes.Length)
            {
                return false;
            }
            int read = stream.Read(bytes, length, bytes.Length - length);
            if (read <= 0)
            {
                return false;
            }
            int searchFrom = Math.Max(0, length - 3);
            length += read;
            end = bytes.AsSpan(searchFrom, length - searchFrom).IndexOf("\r\n\r\n"u8);
            if (end >= 0)
            {
                end += searchFrom;
            }
        }
        var lines = Encoding.ASCII.GetString(bytes, 0, end).Split("\r\n");
        var first = lines[0].Split(' ');
        if (first.Length != 3 || !first[1].StartsWith('/'))
        {
            return false;
        }
        method = first[0];
        target = first[1];
        version = first[2];
        for (int i = 1; i < lines.Length; i++)
        {
            int colon = lines[i].IndexOf(':');
            if (colon > 0 && lines[i].AsSpan(0, colon).Trim().Equals("Range", StringComparison.OrdinalIgnoreCase))
            {
                range = lines[i][(colon + 1)..].Trim();
            }
        }
        return true;
    }
}
