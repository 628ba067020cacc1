using DevServer.Core;
using Norvale.TCP;
using TcpClient = Norvale.TCP.TcpClient;

namespace Integration.Tests.Net;

/// <summary>
/// A test of the development game server's answers: the server on a loopback port and the app's
/// own TCP client, every packet the client hands on kept in <see cref="Received"/>, in order.
/// </summary>
public abstract class LoopbackGameTest : IDisposable
{
    protected LoopbackGameTest()
    {
        TcpClient.ResetForTests();
        Server.Start();
        Tcp = TcpClient.getInstance();
        Tcp.ReceiveTcpHanler += OnReceived;
    }

    protected GameServer Server { get; } = new();

    protected TcpClient Tcp { get; }

    protected List<InputPacket> Received { get; } = new();

    /// <summary>Connects the client to the server; packets sent from now on go to it.</summary>
    protected void Connect() => Tcp.connectWithIP("127.0.0.1", Server.Port);

    /// <summary>Runs the client until exactly that many packets have come, within the network wait's time-out.</summary>
    protected bool WaitForPackets(int count) => NetWait.Pump(Tcp, () => Received.Count == count);

    public void Dispose()
    {
        Tcp.ReceiveTcpHanler -= OnReceived;
        TcpClient.ResetForTests();
        Server.Dispose();
        GC.SuppressFinalize(this);
    }

    void OnReceived(InputPacket packet) => Received.Add(packet);
}
