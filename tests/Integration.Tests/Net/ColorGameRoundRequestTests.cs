using System.Text;
using DevServer.Core;
using Norvale.TCP;
using TcpClient = Norvale.TCP.TcpClient;

namespace Integration.Tests.Net;

/// <summary>The game server's Color Game round for the sample: three colour names decided from a seed.</summary>
public sealed class ColorGameRoundRequestTests : IDisposable
{
    static readonly string[] Colours = ["red", "white", "blue", "yellow", "green", "pink"];

    readonly GameServer _server = new();
    readonly TcpClient _tcp;
    readonly List<InputPacket> _received = new();

    public ColorGameRoundRequestTests()
    {
        TcpClient.ResetForTests();
        _server.Start();
        _tcp = TcpClient.getInstance();
        _tcp.ReceiveTcpHanler += OnReceived;
    }

    public void Dispose()
    {
        _tcp.ReceiveTcpHanler -= OnReceived;
        TcpClient.ResetForTests();
        _server.Dispose();
    }

    void OnReceived(InputPacket packet) => _received.Add(packet);

    [Fact]
    public void A_round_request_is_answered_with_three_colour_names_the_seed_decides()
    {
        _tcp.connectWithIP("127.0.0.1", _server.Port);
        TcpClient.sendPbf(ColorGameTables.Command, Encoding.UTF8.GetBytes("77"));

        Assert.True(NetWait.Pump(_tcp, () => _received.Count == 1));

        var answer = _received[0];
        Assert.Equal((ColorGameTables.Command, (short)0), (answer.CommandID, answer.ErrorCode));
        Assert.Equal(ColorGameTables.Make(77), answer.Body);
        var names = Encoding.UTF8.GetString(answer.Body!).Split(',');
        Assert.Equal(3, names.Length);
        Assert.All(names, n => Assert.Contains(n, Colours));
    }
}
