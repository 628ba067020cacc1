using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Norvale.TCP;
using TcpClient = Norvale.TCP.TcpClient;

namespace Integration.Tests.Net;

/// <summary>Bounded waits for the transport and the client: every wait gives up after its time-out.</summary>
internal static class NetWait
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);

    /// <summary>How long a transport thread may take to end after its connection was closed.</summary>
    public static readonly TimeSpan ThreadEnd = TimeSpan.FromSeconds(1);

    /// <summary>Takes the client's events until <paramref name="done"/> holds for all taken so far.</summary>
    public static List<Message> Drain(Client client, Func<List<Message>, bool> done)
    {
        var events = new List<Message>();
        var clock = Stopwatch.StartNew();
        while (true)
        {
            while (client.GetNextMessage(out var message))
            {
                events.Add(message);
            }
            if (done(events) || clock.Elapsed > Timeout)
            {
                return events;
            }
            SpinWait.SpinUntil(() => client.ReceiveQueueCount > 0, 20);
        }
    }

    public static bool Has(this List<Message> events, EventType type) => events.Exists(m => m.eventType == type);

    public static EventType[] Types(this List<Message> events) => events.ConvertAll(m => m.eventType).ToArray();

    /// <summary>Ticks the client, as the run state does each frame, until <paramref name="done"/> holds.</summary>
    public static bool Pump(TcpClient tcp, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Timeout)
        {
            tcp.TickClient();
            if (done())
            {
                return true;
            }
            SpinWait.SpinUntil(() => TcpClient.client?.ReceiveQueueCount > 0, 10);
        }
        return false;
    }

    public static bool Until(Func<bool> done) => SpinWait.SpinUntil(done, Timeout);

    /// <summary>True when the thread is gone (or never started) within the allowed time.</summary>
    public static bool Ended(Thread? thread) => thread is null || thread.Join(ThreadEnd);
}

/// <summary>
/// A loopback listener that never accepts and whose backlog is full, so a further connect blocks in
/// the handshake: the one way to hold a connect open on loopback.
/// </summary>
internal sealed class BlockedListener : IDisposable
{
    readonly Socket _listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    readonly List<Socket> _fillers = new();

    public BlockedListener()
    {
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen(0);
        Port = ((IPEndPoint)_listener.LocalEndPoint!).Port;
        // Fill the queue of completed handshakes; later connects get no answer to their SYN.
        for (int i = 0; i < 2; i++)
        {
            var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
            try
            {
                filler.Connect(IPAddress.Loopback, Port);
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress)
            {
            }
            _fillers.Add(filler);
        }
    }

    public int Port { get; }

    public void Dispose()
    {
        foreach (var filler in _fillers)
        {
            filler.Dispose();
        }
        _listener.Dispose();
    }
}
