using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace DevServer.Core;

/// <summary>
/// A small loopback HTTP/1.1 server for the tests and the sample content, written over a socket so
/// that what goes on the wire stays in its hands: header casing, chunked or unframed bodies, a
/// reply that never comes. Requests are routed by the longest matching path prefix
/// (<see cref="Map"/>); the endpoints the HTTP client's tests use are mapped from the start
/// (<see cref="HttpEndpoints"/>). Every request is recorded. One thread per connection, keep-alive
/// honoured. Binds 127.0.0.1 only.
/// </summary>
public sealed class HttpServer : IDisposable
{
    /// <summary>Request heads above this size are refused.</summary>
    const int MaxHeadBytes = 65536;

    readonly object _gate = new();
    readonly List<KeyValuePair<string, Func<HttpRequestData, HttpReply>>> _routes = new();
    readonly List<HttpRequestData> _requests = new();
    readonly List<Socket> _open = new();
    readonly List<Thread> _threads = new();
    readonly ManualResetEvent _stopped = new(false);
    readonly int _requestedPort;
    Socket? _listener;
    Thread? _acceptThread;
    string? _hotUpdateBody;
    int _connections;
    int _peakOpen;
    long _streamedBytes;
    int _disposed;

    /// <param name="port">The loopback port to listen on; 0 lets the system choose.</param>
    public HttpServer(int port = 0)
    {
        _requestedPort = port;
        HttpEndpoints.MapDefaults(this);
    }

    /// <summary>The port listened on, known once <see cref="Start"/> has returned.</summary>
    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:port"; no trailing slash.</summary>
    public string BaseUrl => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    /// <summary>The body the hot-update record endpoint answers; none answers <see cref="HttpEndpoints.DefaultHotUpdateRecord"/>.</summary>
    public string? HotUpdateBody
    {
        get
        {
            lock (_gate)
            {
                return _hotUpdateBody;
            }
        }
        set
        {
            lock (_gate)
            {
                _hotUpdateBody = value;
            }
        }
    }

    public IReadOnlyList<HttpRequestData> Requests
    {
        get
        {
            lock (_gate)
            {
                return _requests.ToArray();
            }
        }
    }

    /// <summary>Connections accepted so far.</summary>
    public int ConnectionCount => Volatile.Read(ref _connections);

    /// <summary>The most connections that were open at the same time.</summary>
    public int PeakOpenConnections
    {
        get
        {
            lock (_gate)
            {
                return _peakOpen;
            }
        }
    }

    /// <summary>Body bytes the streaming endpoints (/endless, /lying) have written so far.</summary>
    public long StreamedBytes => Interlocked.Read(ref _streamedBytes);

    internal void AddStreamed(long bytes) => Interlocked.Add(ref _streamedBytes, bytes);

    public string Url(string pathAndQuery) => BaseUrl + (pathAndQuery.StartsWith('/') ? pathAndQuery : "/" + pathAndQuery);

    /// <summary>Routes requests whose path starts with <paramref name="prefix"/> to the handler; a later map of the same prefix replaces the earlier.</summary>
    public void Map(string prefix, Func<HttpRequestData, HttpReply> handler)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(handler);
        lock (_gate)
        {
            _routes.RemoveAll(r => r.Key == prefix);
            _routes.Add(new KeyValuePair<string, Func<HttpRequestData, HttpReply>>(prefix, handler));
        }
    }

    /// <summary>Starts listening and accepting; answers the port.</summary>
    public int Start()
    {
        if (_listener is not null)
        {
            return Port;
        }
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, _requestedPort));
        listener.Listen(64);
        _listener = listener;
        Port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        _acceptThread = new Thread(AcceptLoop)
        {
            IsBackground = true,
            Name = "http server accept",
        };
        _acceptThread.Start();
        return Port;
    }

    public bool WaitForRequests(int count, TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            while (_requests.Count < count)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    return false;
                }
                Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    /// <summary>The requests so far whose path is exactly <paramref name="path"/>.</summary>
    public List<HttpRequestData> RequestsTo(string path)
    {
        var found = new List<HttpRequestData>();
        var all = Requests;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].Path == path)
            {
                found.Add(all[i]);
            }
        }
        return found;
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
        {
            return;
        }
        _stopped.Set();
        _listener?.Dispose();
        Socket[] open;
        Thread[] threads;
        lock (_gate)
        {
            open = _open.ToArray();
            threads = _threads.ToArray();
        }
        for (int i = 0; i < open.Length; i++)
        {
            open[i].Dispose();
        }
        _acceptThread?.Join(TimeSpan.FromSeconds(1));
        for (int i = 0; i < threads.Length; i++)
        {
            threads[i].Join(TimeSpan.FromSeconds(1));
        }
    }

    /// <summary>Waits for the time given or until the server stops; true when it stopped.</summary>
    public bool WaitStopped(TimeSpan time) => _stopped.WaitOne(time);

    internal static IReadOnlyDictionary<string, string> ParseQuery(string? query)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(query))
        {
            return result;
        }
        var pairs = query.Split('&');
        for (int i = 0; i < pairs.Length; i++)
        {
            if (pairs[i].Length == 0)
            {
                continue;
            }
            int eq = pairs[i].IndexOf('=', StringComparison.Ordinal);
            var key = Unescape(eq < 0 ? pairs[i] : pairs[i][..eq]);
            var value = eq < 0 ? string.Empty : Unescape(pairs[i][(eq + 1)..]);
            result.TryAdd(key, value);
        }
        return result;
    }

    static string Unescape(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));

    void AcceptLoop()
    {
        var listener = _listener!;
        while (Volatile.Read(ref _disposed) == 0)
        {
            Socket accepted;
            try
            {
                accepted = listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            int number = Interlocked.Increment(ref _connections) - 1;
            var thread = new Thread(() => Serve(accepted, number))
            {
                IsBackground = true,
                Name = "http server connection " + number,
            };
            lock (_gate)
            {
                _open.Add(accepted);
                _peakOpen = Math.Max(_peakOpen, _open.Count);
                _threads.Add(thread);
            }
            if (Volatile.Read(ref _disposed) == 1)
            {
                accepted.Dispose();
                return;
            }
            thread.Start();
        }
    }

    void Serve(Socket socket, int number)
    {
        socket.NoDelay = true;
        using var stream = new NetworkStream(socket, ownsSocket: true);
        using var input = new BufferedStream(stream, 8192);
        try
        {
            while (Volatile.Read(ref _disposed) == 0)
            {
                var request = ReadRequest(input, number);
                if (request is null)
                {
                    return;
                }
                lock (_gate)
                {
                    _requests.Add(request);
                    Monitor.PulseAll(_gate);
                }
                HttpReply reply;
                try
                {
                    reply = Route(request);
                }
                catch (Exception e)
                {
                    reply = HttpReply.Text(500, "Internal Server Error", "handler failed: " + e.Message);
                }
                if (reply.Hang)
                {
                    _stopped.WaitOne();
                    return;
                }
                bool keepAlive = Write(stream, request, reply);
                if (!keepAlive)
                {
                    return;
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or FormatException)
        {
            // The client went away or sent something unreadable: this connection ends, the server goes on.
        }
        finally
        {
            lock (_gate)
            {
                _open.Remove(socket);
            }
        }
    }

    HttpReply Route(HttpRequestData request)
    {
        Func<HttpRequestData, HttpReply>? handler = null;
        int best = -1;
        lock (_gate)
        {
            for (int i = 0; i < _routes.Count; i++)
            {
                var prefix = _routes[i].Key;
                if (prefix.Length > best && request.Path.StartsWith(prefix, StringComparison.Ordinal))
                {
                    best = prefix.Length;
                    handler = _routes[i].Value;
                }
            }
        }
        return handler is null ? HttpReply.Text(404, "Not Found", "no endpoint " + request.Path) : handler(request);
    }

    static HttpRequestData? ReadRequest(Stream input, int connection)
    {
        var requestLine = ReadLine(input, allowEnd: true);
        if (requestLine is null)
        {
            return null;
        }
        var parts = requestLine.Split(' ');
        if (parts.Length != 3 || !parts[2].StartsWith("HTTP/", StringComparison.Ordinal))
        {
            throw new FormatException("bad request line: " + requestLine);
        }
        var headers = new List<KeyValuePair<string, string>>();
        int headBytes = requestLine.Length;
        while (true)
        {
            var line = ReadLine(input, allowEnd: false)!;
            if (line.Length == 0)
            {
                break;
            }
            headBytes += line.Length;
            if (headBytes > MaxHeadBytes)
            {
                throw new FormatException("request head too long");
            }
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0)
            {
                throw new FormatException("bad header line: " + line);
            }
            headers.Add(new KeyValuePair<string, string>(line[..colon], line[(colon + 1)..].Trim()));
        }
        var provisional = new HttpRequestData(connection, parts[0], parts[1], headers, Array.Empty<byte>());
        byte[] body;
        if (string.Equals(provisional.Header("Transfer-Encoding"), "chunked", StringComparison.OrdinalIgnoreCase))
        {
            body = ReadChunked(input);
        }
        else if (provisional.Header("Content-Length") is { } length)
        {
            body = new byte[long.Parse(length, NumberStyles.None, CultureInfo.InvariantCulture)];
            input.ReadExactly(body);
        }
        else
        {
            body = Array.Empty<byte>();
        }
        return new HttpRequestData(connection, parts[0], parts[1], headers, body);
    }

    static byte[] ReadChunked(Stream input)
    {
        using var body = new MemoryStream();
        while (true)
        {
            var sizeLine = ReadLine(input, allowEnd: false)!;
            int semicolon = sizeLine.IndexOf(';', StringComparison.Ordinal);
            int size = int.Parse(semicolon < 0 ? sizeLine : sizeLine[..semicolon], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (size == 0)
            {
                while (ReadLine(input, allowEnd: false)!.Length != 0)
                {
                }
                return body.ToArray();
            }
            var chunk = new byte[size];
            input.ReadExactly(chunk);
            body.Write(chunk);
            ReadLine(input, allowEnd: false);
        }
    }

    static string? ReadLine(Stream input, bool allowEnd)
    {
        var line = new StringBuilder();
        while (true)
        {
            int b = input.ReadByte();
            if (b < 0)
            {
                if (allowEnd && line.Length == 0)
                {
                    return null;
                }
                throw new IOException("the connection ended inside a line");
            }
            if (b == '\n')
            {
                if (line.Length > 0 && line[^1] == '\r')
                {
                    line.Length--;
                }
                return line.ToString();
            }
            line.Append((char)b);
            if (line.Length > MaxHeadBytes)
            {
                throw new FormatException("line too long");
            }
        }
    }

    /// <summary>Writes the reply; answers whether the connection stays open for another request.</summary>
    static bool Write(Stream output, HttpRequestData request, HttpReply reply)
    {
        bool head = request.Method == "HEAD";
        bool keepAlive = reply.Framing != HttpFraming.None && reply.Streamer is null
            && !string.Equals(request.Header("Connection"), "close", StringComparison.OrdinalIgnoreCase);
        var text = new StringBuilder();
        text.Append("HTTP/1.1 ").Append(reply.Status.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(reply.Reason).Append("\r\n");
        for (int i = 0; i < reply.Headers.Count; i++)
        {
            text.Append(reply.Headers[i].Key).Append(": ").Append(reply.Headers[i].Value).Append("\r\n");
        }
        switch (reply.Streamer is null ? reply.Framing : HttpFraming.None)
        {
            case HttpFraming.Length:
                text.Append("Content-Length: ").Append(reply.Body.Length.ToString(CultureInfo.InvariantCulture)).Append("\r\n");
                break;
            case HttpFraming.Chunked:
                text.Append("Transfer-Encoding: chunked\r\n");
                break;
        }
        if (!keepAlive)
        {
            text.Append("Connection: close\r\n");
        }
        text.Append("\r\n");
        output.Write(Encoding.UTF8.GetBytes(text.ToString()));
        if (!head && reply.Streamer is { } streamer)
        {
            output.Flush();
            streamer(output);
        }
        else if (!head)
        {
            if (reply.Framing == HttpFraming.Chunked)
            {
                WriteChunks(output, reply.Body);
            }
            else
            {
                output.Write(reply.Body);
            }
        }
        output.Flush();
        return keepAlive;
    }

    // Three chunks (or fewer for tiny bodies), so a reader must really join them.
    static void WriteChunks(Stream output, byte[] body)
    {
        int size = Math.Max(1, (body.Length + 2) / 3);
        for (int at = 0; at < body.Length; at += size)
        {
            int n = Math.Min(size, body.Length - at);
            output.Write(Encoding.ASCII.GetBytes(n.ToString("x", CultureInfo.InvariantCulture) + "\r\n"));
            output.Write(body, at, n);
            output.Write("\r\n"u8);
        }
        output.Write("0\r\n\r\n"u8);
    }
}
