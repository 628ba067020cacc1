using System.Net;
using System.Net.Sockets;
using Norvale.TCP;

namespace DevServer.Core;

/// <summary>
/// A loopback game server speaking the client's TCP frame, for the tests and the sample content.
/// It records every frame it reads (decrypting mark-1 bodies with <see cref="DecryptKey"/>) and by
/// default answers each with an echo: same command id and index id, <see cref="EchoErrorCode"/>,
/// mark code 0 and the plain body (or <see cref="EchoBody"/>); a fight request
/// (<see cref="FightTables.Command"/>) is answered with a fight, a slot spin (<see cref="SlotSpins.Command"/>) with
/// where the reels stop, a crash-line round request (<see cref="CrashRound.CommandId"/>) with its round and a
/// Color Game round (<see cref="ColorGameTables.Command"/>) with its colours instead, and a sign-in
/// (<see cref="LobbySession.LoginCommand"/>) with the player and a pushed notice. Its own bodies are never encrypted.
/// Tests also push packets, write raw bytes, keep it silent, have it close after N frames or flood a
/// connection with small frames as fast as loopback carries them.
/// Binds 127.0.0.1 only.
/// </summary>
public sealed class GameServer : IDisposable
{
    readonly object _gate = new();
    readonly List<GameConnection> _connections = new();
    readonly List<ReceivedFrame> _frames = new();
    readonly List<string> _protocolErrors = new();
    readonly ManualResetEvent _stopped = new(false);
    readonly int _requestedPort;
    Socket? _listener;
    Thread? _acceptThread;
    string? _decryptKey;
    byte[]? _echoBody;
    int _closedCount;
    int _echoErrorCode;
    int _silent;
    int _closeAfterFrames;
    long _acceptDelayTicks;
    long _floodOnConnect = -1;
    int _floodBodySize = 32;
    int _disposed;

    /// <param name="port">The loopback port to listen on; 0 lets the system choose.</param>
    public GameServer(int port = 0)
    {
        _requestedPort = port;
    }

    /// <summary>The port listened on, known once <see cref="Start"/> has returned.</summary>
    public int Port { get; private set; }

    /// <summary>Raised on a connection's reader thread for each frame read, before it is answered.</summary>
    public event Action<ReceivedFrame>? FrameReceived;

    /// <summary>The body key for mark-1 frames; none leaves their <see cref="ReceivedFrame.PlainBody"/> empty.</summary>
    public string? DecryptKey
    {
        get => Volatile.Read(ref _decryptKey);
        set => Volatile.Write(ref _decryptKey, value);
    }

    /// <summary>The error code the echo carries.</summary>
    public short EchoErrorCode
    {
        get => (short)Volatile.Read(ref _echoErrorCode);
        set => Volatile.Write(ref _echoErrorCode, value);
    }

    /// <summary>A body the echo carries instead of the received one.</summary>
    public byte[]? EchoBody
    {
        get => Volatile.Read(ref _echoBody);
        set => Volatile.Write(ref _echoBody, value);
    }

    /// <summary>Read and record, never answer.</summary>
    public bool Silent
    {
        get => Volatile.Read(ref _silent) == 1;
        set => Volatile.Write(ref _silent, value ? 1 : 0);
    }

    /// <summary>Close a connection once it has read this many frames (after answering the last); 0 never.</summary>
    public int CloseAfterFrames
    {
        get => Volatile.Read(ref _closeAfterFrames);
        set => Volatile.Write(ref _closeAfterFrames, value);
    }

    /// <summary>A wait before each accept; the client's connect completes in the system's backlog meanwhile.</summary>
    public TimeSpan AcceptDelay
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref _acceptDelayTicks));
        set => Interlocked.Exchange(ref _acceptDelayTicks, value.Ticks);
    }

    /// <summary>Frames to flood every new connection with (0: until it closes); negative, the default, floods none.</summary>
    public long FloodOnConnect
    {
        get => Interlocked.Read(ref _floodOnConnect);
        set => Interlocked.Exchange(ref _floodOnConnect, value);
    }

    /// <summary>Body bytes of each flood frame; 32 by default, a 46-byte frame in all.</summary>
    public int FloodBodySize
    {
        get => Volatile.Read(ref _floodBodySize);
        set => Volatile.Write(ref _floodBodySize, value);
    }

    public IReadOnlyList<ReceivedFrame> Frames
    {
        get
        {
            lock (_gate)
            {
                return _frames.ToArray();
            }
        }
    }

    public IReadOnlyList<GameConnection> Connections
    {
        get
        {
            lock (_gate)
            {
                return _connections.ToArray();
            }
        }
    }

    /// <summary>Length fields refused so far, as texts.</summary>
    public IReadOnlyList<string> ProtocolErrors
    {
        get
        {
            lock (_gate)
            {
                return _protocolErrors.ToArray();
            }
        }
    }

    public int ClosedCount
    {
        get
        {
            lock (_gate)
            {
                return _closedCount;
            }
        }
    }

    /// <summary>The connection accepted last; raw writes and pushes go there.</summary>
    public GameConnection? Latest
    {
        get
        {
            lock (_gate)
            {
                return _connections.Count == 0 ? null : _connections[^1];
            }
        }
    }

    /// <summary>A loopback port where nothing listens: bound, read and closed again.</summary>
    public static int GetClosedPort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    /// <summary>A whole frame as the server sends it: mark code 0, the given head and body.</summary>
    public static byte[] Frame(ushort commandId, int indexId, short errorCode, ReadOnlySpan<byte> body) =>
        PacketFrame.Build(commandId, indexId, PacketFrame.PlainMark, errorCode, body);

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
            Name = "game server accept",
        };
        _acceptThread.Start();
        return Port;
    }

    /// <summary>Sends an unsolicited packet to the latest connection; false when there is none.</summary>
    public bool Push(ushort commandId, int indexId, short errorCode, ReadOnlySpan<byte> body) =>
        WriteRaw(Frame(commandId, indexId, errorCode, body));

    /// <summary>Writes the bytes to the latest connection in one write; false when there is none.</summary>
    public bool WriteRaw(ReadOnlySpan<byte> bytes) => Latest?.Write(bytes) ?? false;

    /// <summary>Floods the latest connection (<see cref="GameConnection.StartFlood"/>); false when there is none.</summary>
    public bool Flood(long frames, int bodySize)
    {
        var latest = Latest;
        if (latest is null)
        {
            return false;
        }
        latest.StartFlood(frames, bodySize);
        return true;
    }

    /// <summary>Writes the bytes to the latest connection one byte at a time.</summary>
    public bool WriteBytewise(ReadOnlySpan<byte> bytes, TimeSpan pause) => Latest?.WriteBytewise(bytes, pause) ?? false;

    /// <summary>Closes every open connection; the listener stays.</summary>
    public void CloseConnections()
    {
        var connections = Connections;
        for (int i = 0; i < connections.Count; i++)
        {
            connections[i].Close();
        }
    }

    public bool WaitForFrames(int count, TimeSpan timeout) => WaitUntil(timeout, count, static (s, n) => s._frames.Count >= n);

    public bool WaitForConnections(int count, TimeSpan timeout) => WaitUntil(timeout, count, static (s, n) => s._connections.Count >= n);

    public bool WaitForClosed(int count, TimeSpan timeout) => WaitUntil(timeout, count, static (s, n) => s._closedCount >= n);

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
        {
            return;
        }
        _stopped.Set();
        _listener?.Dispose();
        CloseConnections();
        _acceptThread?.Join(TimeSpan.FromSeconds(1));
        var connections = Connections;
        for (int i = 0; i < connections.Count; i++)
        {
            connections[i].Join(TimeSpan.FromSeconds(1));
        }
    }

    /// <summary>Waits for the time given or until the server stops; true when it stopped.</summary>
    internal bool WaitStopped(TimeSpan time) => _stopped.WaitOne(time);

    internal ReceivedFrame Record(GameConnection connection, byte[] lengthField, byte[] content)
    {
        var packet = new InputPacket(content, content.Length, false);
        var body = packet.Body ?? Array.Empty<byte>();
        byte[]? plain = body;
        if (packet.MarkCode == PacketFrame.EncryptedMark)
        {
            plain = TryDecrypt(body);
        }
        var raw = new byte[lengthField.Length + content.Length];
        lengthField.CopyTo(raw, 0);
        content.CopyTo(raw, lengthField.Length);
        var frame = new ReceivedFrame(connection.Number, raw, packet.CommandID, packet.IndexID, packet.MarkCode, packet.ErrorCode, body, plain);
        lock (_gate)
        {
            _frames.Add(frame);
            Monitor.PulseAll(_gate);
        }
        FrameReceived?.Invoke(frame);
        return frame;
    }

    internal void Answer(GameConnection connection, ReceivedFrame frame)
    {
        if (Silent)
        {
            return;
        }
        if (frame.CommandId == FightTables.Command)
        {
            var request = frame.PlainBody ?? frame.Body;
            connection.Write(Frame(frame.CommandId, frame.IndexId, 0, FightTables.Make(FightTables.SeedOf(request))));
            return;
        }
        if (frame.CommandId == SlotSpins.Command)
        {
            var request = frame.PlainBody ?? frame.Body;
            connection.Write(Frame(frame.CommandId, frame.IndexId, 0, SlotSpins.Make(FightTables.SeedOf(request))));
            return;
        }
        if (frame.CommandId == CrashRound.CommandId)
        {
            bool known = CrashRound.TryReadRound(frame.PlainBody ?? frame.Body, out long round);
            connection.Write(Frame(frame.CommandId, frame.IndexId, known ? (short)0 : CrashRound.BadRequestCode, known ? CrashRound.BodyOf(round) : []));
            return;
        }
        if (frame.CommandId == LobbySession.LoginCommand)
        {
            var reply = LobbySession.Answer(frame.PlainBody ?? frame.Body);
            connection.Write(Frame(frame.CommandId, frame.IndexId, 0, LobbySession.Encode(reply)));
            if (reply.Code == 0)
            {
                connection.Write(Frame(LobbySession.NoticeCommand, 0, 0, LobbySession.Encode(LobbySession.Announcement)));
            }
            return;
        }
        if (frame.CommandId == ColorGameTables.Command)
        {
            var request = frame.PlainBody ?? frame.Body;
            connection.Write(Frame(frame.CommandId, frame.IndexId, 0, ColorGameTables.Make(FightTables.SeedOf(request))));
            return;
        }
        var body = EchoBody ?? frame.PlainBody ?? frame.Body;
        connection.Write(Frame(frame.CommandId, frame.IndexId, EchoErrorCode, body));
    }

    internal void OnProtocolError(GameConnection connection, string what)
    {
        lock (_gate)
        {
            _protocolErrors.Add("connection " + connection.Number + ": " + what);
            Monitor.PulseAll(_gate);
        }
    }

    internal void OnClosed(GameConnection connection)
    {
        lock (_gate)
        {
            _closedCount++;
            Monitor.PulseAll(_gate);
        }
    }

    byte[]? TryDecrypt(byte[] body)
    {
        var key = DecryptKey;
        if (!BodyCipher.IsValidKey(key))
        {
            return null;
        }
        try
        {
            return BodyCipher.Decrypt(body, key!);
        }
        catch (System.Security.Cryptography.CryptographicException)
        {
            return null;
        }
    }

    bool WaitUntil(TimeSpan timeout, int count, Func<GameServer, int, bool> done)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            while (!done(this, count))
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

    void AcceptLoop()
    {
        var listener = _listener!;
        while (Volatile.Read(ref _disposed) == 0)
        {
            var delay = AcceptDelay;
            if (delay > TimeSpan.Zero && _stopped.WaitOne(delay))
            {
                return;
            }
            Socket accepted;
            try
            {
                accepted = listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            GameConnection connection;
            lock (_gate)
            {
                connection = new GameConnection(this, accepted, _connections.Count);
                _connections.Add(connection);
                Monitor.PulseAll(_gate);
            }
            if (Volatile.Read(ref _disposed) == 1)
            {
                connection.Close();
                return;
            }
            connection.Start();
            long flood = FloodOnConnect;
            if (flood >= 0)
            {
                connection.StartFlood(flood, FloodBodySize);
            }
        }
    }
}
