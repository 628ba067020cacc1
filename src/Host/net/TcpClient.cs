using System.Diagnostics;
using Host.App;
using Platform.Scripting;

namespace Norvale.TCP;

/// <summary>
/// The main-thread face of the game-server connection. The scripts connect, queue packets and switch
/// body encryption on; once per frame the run state calls <see cref="TickClient"/>, which delivers
/// what the transport received since the last frame and then hands the queued packets over in order.
/// Main thread only: the queue, the handlers and the encryption settings are never touched elsewhere.
/// The client never reconnects by itself and sends no keep-alive.
/// </summary>
[ScriptVisible]
public sealed class TcpClient
{
    public delegate void TcpEventDelegate(string err);

    public delegate void TcpInputDelegate(InputPacket inputPacket);

    public delegate void TcpOutputDelegate(OutputPacket outputPacket);

    const string DisconnectText = "Disconnect";

    // 2,000 small frames are about what a script handles in a few milliseconds; 4 ms leaves most of
    // a 60 Hz frame to everything else.
    const int DefaultTickFrameBudget = 2000;

    static readonly TimeSpan DefaultTickTimeBudget = TimeSpan.FromMilliseconds(4);

    /// <summary>Raised with each packet just handed to the transport.</summary>
    public TcpOutputDelegate? SendTcpHanler;

    /// <summary>Raised with each received packet; without a subscriber frames are dropped unparsed.</summary>
    public TcpInputDelegate? ReceiveTcpHanler;

    /// <summary>Raised with "Disconnect" when the connection has ended or has failed to open.</summary>
    public TcpEventDelegate? TcpErrorHandler;

    /// <summary>Raised with the empty text when the connection is made.</summary>
    public TcpEventDelegate? TcpConnectHandler;

    static TcpClient? m_pInstance;

    /// <summary>The last address or host name connected to.</summary>
    internal string? ip;

    internal int port = -1;

    /// <summary>The transport of the current or last connection; none before the first connect and after a disconnect.</summary>
    internal static Client? client;

    /// <summary>Encrypt the bodies of <see cref="sendPbf"/>; off again after every connect.</summary>
    internal static bool IsEncrypt;

    /// <summary>The body key. Never logged.</summary>
    internal static string EncryptKey = string.Empty;

    readonly Queue<OutputPacket> sendQueue = new();

    /// <summary>Received frames handed out per tick at most; the rest wait for the next tick.</summary>
    internal static int TickFrameBudget { get; set; } = DefaultTickFrameBudget;

    /// <summary>
    /// Time a tick may spend handing out received frames; checked after each frame, so at least one
    /// frame goes out per tick however small it is.
    /// </summary>
    internal static TimeSpan TickTimeBudget
    {
        get => s_tickTimeBudget;
        set
        {
            s_tickTimeBudget = value;
            s_tickTimeBudgetStamps = ToStamps(value);
        }
    }

    static TimeSpan s_tickTimeBudget = DefaultTickTimeBudget;

    // The budget in the tick clock's units, worked out once per setting rather than every frame.
    static long s_tickTimeBudgetStamps = ToStamps(DefaultTickTimeBudget);

    /// <summary>Bytes of received frames the transport holds before it stops reading the socket.</summary>
    internal static long ReceiveQueueLimit { get; set; } = ReceiveQueue.DefaultLimit;

    /// <summary>Bytes below which the transport reads the socket again.</summary>
    internal static long ReceiveQueueLowMark { get; set; } = ReceiveQueue.DefaultLimit / 2;

    /// <summary>The tick's clock in <see cref="Stopwatch"/> ticks: real time, since the budget is about how long a frame takes; a seam for tests.</summary>
    internal static Func<long> TickClock = Stopwatch.GetTimestamp;

    public static TcpClient getInstance() => m_pInstance ??= new TcpClient();

    /// <summary>Packets waiting for the next tick, for tests.</summary>
    internal int QueuedCount => sendQueue.Count;

    internal OutputPacket[] QueuedPackets() => sendQueue.ToArray();

    public void connectWithIP(string serverIP, int serverPort) => Connect(serverIP, serverPort);

    public void connectWithName(string serverName, int serverPort) => Connect(serverName, serverPort);

    /// <summary>
    /// Drops the queued packets and ends the connection. Nothing is raised: the dropped transport's
    /// last events, its Disconnected included, are never delivered.
    /// </summary>
    public void disConnect()
    {
        sendQueue.Clear();
        var transport = client;
        client = null;
        transport?.Disconnect();
    }

    public bool isConnected() => client?.Connected == true;

    /// <summary>
    /// The per-frame step: the events waiting now, in arrival order, then the send queue. At most
    /// <see cref="TickFrameBudget"/> frames, or as many as fit in <see cref="TickTimeBudget"/>, are
    /// handed out per tick, whichever ends first; the rest wait, in order, for the next tick, so a
    /// server that floods cannot keep the frame from ending. Connect and disconnect events do not
    /// count and are never left behind a spent budget. A subscriber error ends the tick where it
    /// stands; the events behind it wait for the next tick, and nothing is sent in this one. A
    /// subscriber that disconnects or connects again ends the tick too: the old transport's events
    /// are not delivered any more.
    /// </summary>
    public void TickClient()
    {
        var transport = client;
        if (transport is null)
        {
            return;
        }
        int frames = 0;
        int frameBudget = TickFrameBudget;
        long timeBudget = s_tickTimeBudgetStamps;
        long start = TickClock();
        while (transport.PeekNextMessage(out var next))
        {
            if (next.eventType == EventType.Data && (frames >= frameBudget || (frames > 0 && TickClock() - start >= timeBudget)))
            {
                break;
            }
            transport.GetNextMessage(out var message);
            switch (message.eventType)
            {
                case EventType.Connected:
                    TcpConnectHandler?.Invoke(string.Empty);
                    break;
                case EventType.Data:
                    frames++;
                    ParseMessage(message.data ?? Array.Empty<byte>());
                    break;
                case EventType.Disconnected:
                    TcpErrorHandler?.Invoke(DisconnectText);
                    break;
            }
            if (!ReferenceEquals(client, transport))
            {
                // A handler disconnected or connected again: the old transport's events are not ours any more.
                return;
            }
        }
        if (sendQueue.Count == 0 || !transport.Connected)
        {
            return;
        }
        while (sendQueue.Count > 0 && ReferenceEquals(client, transport))
        {
            var pack = sendQueue.Peek();
            var frame = pack.BufferData;
            if (frame is null)
            {
                // Command id 0 has no frame; it must not hold up the packets behind it.
                sendQueue.Dequeue();
                Logger.Error("[TCP]drop packet without command id, index = " + pack.IndexID);
                continue;
            }
            if (!transport.Send(frame))
            {
                if (frame.Length > transport.MaxMessageSize)
                {
                    // The transport logged the refusal; trying again next tick would jam the queue for good.
                    sendQueue.Dequeue();
                    continue;
                }
                break;
            }
            sendQueue.Dequeue();
            Logger.Infor("[TCP]send packet success\nID" + pack.CommandID + "\tmsgLen = " + (pack.BodyLength + PacketFrame.Overhead) + "\tindex = " + pack.IndexID);
            SendTcpHanler?.Invoke(pack);
        }
    }

    /// <summary>Turns one delivered frame into an <see cref="InputPacket"/> and raises <see cref="ReceiveTcpHanler"/>.</summary>
    [ScriptHidden]
    public void ParseMessage(byte[] bytes)
    {
        var handler = ReceiveTcpHanler;
        if (handler is null)
        {
            return;
        }
        if (bytes.Length < Packet.HEAD_LENGTH)
        {
            Logger.Error("[TCP]drop received frame of " + bytes.Length + " bytes: shorter than the " + Packet.HEAD_LENGTH + "-byte head");
            return;
        }
        var packet = new InputPacket(bytes, bytes.Length, false);
        Logger.Infor("input packet command id : " + packet.CommandID + ". index:" + packet.IndexID);
        handler(packet);
    }

    /// <summary>Queues a packet with an empty body and mark code 0.</summary>
    public static void send(ushort id) => send(new OutputPacket(id, PacketFrame.PlainMark, OutputPacket.DefaultPacketSize));

    /// <summary>Queues the packet as it is.</summary>
    public static void send(OutputPacket pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        getInstance().sendQueue.Enqueue(pack);
    }

    /// <summary>
    /// Queues a packet with <paramref name="mes"/> as its body, encrypted when encryption is on at this
    /// moment. The packet takes its index id now. A bad key fails here and queues nothing.
    /// </summary>
    public static void sendPbf(ushort id, byte[] mes)
    {
        ArgumentNullException.ThrowIfNull(mes);
        byte[] body = mes;
        short mark = PacketFrame.PlainMark;
        if (IsEncrypt)
        {
            body = Encrypt(mes, EncryptKey);
            mark = PacketFrame.EncryptedMark;
        }
        send(new OutputPacket(id, mark, body, body.Length + 28));
    }

    public static void SetEncrypt(bool encrypt, string key)
    {
        IsEncrypt = encrypt;
        EncryptKey = key ?? string.Empty;
    }

    /// <summary>The body cipher with the UTF-8 bytes of <paramref name="key"/> (16, 24 or 32 of them).</summary>
    public static byte[] Encrypt(byte[] bytes, string key) => BodyCipher.Encrypt(bytes, key);

    /// <summary>A time span in <see cref="Stopwatch"/> ticks; a span too long to count in them is as good as no limit.</summary>
    static long ToStamps(TimeSpan span)
    {
        if (span <= TimeSpan.Zero)
        {
            return 0;
        }
        return span.Ticks > long.MaxValue / Stopwatch.Frequency ? long.MaxValue : span.Ticks * Stopwatch.Frequency / TimeSpan.TicksPerSecond;
    }

    /// <summary>Puts the single client back to its first state, for tests.</summary>
    internal static void ResetForTests()
    {
        m_pInstance?.disConnect();
        client?.Disconnect();
        client = null;
        m_pInstance = null;
        IsEncrypt = false;
        EncryptKey = string.Empty;
        TickFrameBudget = DefaultTickFrameBudget;
        TickTimeBudget = DefaultTickTimeBudget;
        ReceiveQueueLimit = ReceiveQueue.DefaultLimit;
        ReceiveQueueLowMark = ReceiveQueue.DefaultLimit / 2;
        TickClock = Stopwatch.GetTimestamp;
    }

    // A connect always starts clean: the old transport is closed first so no socket or thread of it
    // is left behind, queued packets are dropped, and bodies go plain until SetEncrypt is called
    // again, since the server may expect its first packets in the clear.
    void Connect(string address, int serverPort)
    {
        var old = client;
        client = null;
        old?.Disconnect();
        if (IsEncrypt)
        {
            Logger.Warning("[TCP]connect: body encryption is off until SetEncrypt switches it on again");
        }
        IsEncrypt = false;
        sendQueue.Clear();
        ip = address;
        port = serverPort;
        var transport = new Client
        {
            ReceiveQueueLimit = ReceiveQueueLimit,
            ReceiveQueueLowMark = ReceiveQueueLowMark,
        };
        client = transport;
        transport.Connect(false, address, serverPort);
    }
}
