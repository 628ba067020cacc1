using System.Net.Sockets;

namespace Norvale.TCP;

/// <summary>
/// Everything one connection owns: its socket, its two queues, its wake-up event, its flags and its
/// threads. A <see cref="Client"/> makes a new one per <see cref="Client.Connect(bool, string, int)"/>
/// and its threads touch only this object, so a thread still ending after a reconnect can neither
/// close the new socket nor post into the new connection's queues.
/// </summary>
internal sealed class Connection
{
    readonly object _gate = new();
    Socket? _socket;
    NetworkStream? _stream;
    bool _closeRequested;
    int _connecting = 1;
    int _open;
    int _closed;
    int _disconnectQueued;

    public Connection(string ip, int port, bool ipv6, ReceiveQueue receiveQueue)
    {
        Ip = ip;
        Port = port;
        Ipv6 = ipv6;
        ReceiveQueue = receiveQueue;
    }

    public string Ip { get; }

    public int Port { get; }

    public bool Ipv6 { get; }

    public ReceiveQueue ReceiveQueue { get; }

    public SafeQueue<byte[]> SendQueue { get; } = new();

    // Never disposed: Send on the main thread may still set it while the send thread is ending,
    // and its managed wait handle needs no explicit release.
    public ManualResetEvent SendPending { get; } = new(false);

    public Thread? ReceiveThread { get; set; }

    public Thread? SendThread { get; set; }

    public bool IsConnecting => Volatile.Read(ref _connecting) == 1;

    public bool CloseRequested
    {
        get
        {
            lock (_gate)
            {
                return _closeRequested;
            }
        }
    }

    /// <summary>The socket is open and reports itself connected.</summary>
    public bool IsConnected
    {
        get
        {
            if (Volatile.Read(ref _open) == 0)
            {
                return false;
            }
            Socket? socket;
            lock (_gate)
            {
                socket = _socket;
            }
            return socket is not null && socket.Connected;
        }
    }

    /// <summary>True once the socket is closed; the send loop leaves on it.</summary>
    public bool IsClosed => Volatile.Read(ref _closed) == 1;

    public NetworkStream Stream
    {
        get
        {
            lock (_gate)
            {
                return _stream ?? throw new InvalidOperationException("The connection has no stream.");
            }
        }
    }

    public void ClearConnecting() => Interlocked.Exchange(ref _connecting, 0);

    /// <summary>
    /// Publishes the socket of a connect attempt so that <see cref="RequestClose"/> can end a blocked
    /// connect; false when a close has already been asked for.
    /// </summary>
    public bool Attach(Socket socket)
    {
        lock (_gate)
        {
            if (_closeRequested)
            {
                return false;
            }
            _socket = socket;
            return true;
        }
    }

    /// <summary>Forgets a socket whose connect attempt failed, before the next address is tried.</summary>
    public void Detach(Socket socket)
    {
        lock (_gate)
        {
            if (ReferenceEquals(_socket, socket))
            {
                _socket = null;
            }
        }
        socket.Dispose();
    }

    /// <summary>Marks the connected socket open and wraps its stream; false when a close came first.</summary>
    public bool Open()
    {
        lock (_gate)
        {
            if (_closeRequested || _socket is null)
            {
                return false;
            }
            _stream = new NetworkStream(_socket, ownsSocket: false);
            Volatile.Write(ref _open, 1);
            return true;
        }
    }

    /// <summary>
    /// The main thread's end of the connection: closing the socket is what unblocks the receive
    /// thread's connect or read, and the wake-up ends the send thread's wait.
    /// </summary>
    public void RequestClose()
    {
        lock (_gate)
        {
            _closeRequested = true;
        }
        ClearConnecting();
        SendQueue.Clear();
        Close();
    }

    /// <summary>
    /// Closes stream and socket once, from whichever thread gets there first, and wakes the send
    /// thread and a receive thread waiting for room in its queue. <see cref="IsConnected"/> is false
    /// before the socket goes, so an event queued after this never meets a connection that still looks open.
    /// </summary>
    public void Close()
    {
        Volatile.Write(ref _open, 0);
        ReceiveQueue.Close();
        if (Interlocked.Exchange(ref _closed, 1) == 0)
        {
            NetworkStream? stream;
            Socket? socket;
            lock (_gate)
            {
                stream = _stream;
                socket = _socket;
            }
            stream?.Dispose();
            socket?.Dispose();
        }
        SendPending.Set();
    }

    /// <summary>Queues the connection's one <see cref="EventType.Disconnected"/>; later calls do nothing.</summary>
    public void QueueDisconnected(int connectionId)
    {
        if (Interlocked.Exchange(ref _disconnectQueued, 1) == 0)
        {
            ReceiveQueue.Enqueue(new Message(connectionId, EventType.Disconnected, null));
        }
    }
}
