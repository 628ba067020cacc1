using System.Text;
using System.Text.Json;
using DevServer.Core;
using Norvale.TCP;
using TcpClient = Norvale.TCP.TcpClient;

namespace Integration.Tests.Net;

/// <summary>The game server's slot spin for the sample: asked over the client's own frame, decided from a seed.</summary>
public sealed class SlotSpinRequestTests : IDisposable
{
    readonly GameServer _server = new();
    readonly TcpClient _tcp;
    readonly List<InputPacket> _received = new();

    public SlotSpinRequestTests()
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
    public void A_spin_naming_a_seed_is_answered_with_three_catalogue_symbols_for_each_of_five_reels()
    {
        _tcp.connectWithIP("127.0.0.1", _server.Port);
        TcpClient.sendPbf(SlotSpins.Command, Encoding.UTF8.GetBytes("77"));

        Assert.True(NetWait.Pump(_tcp, () => _received.Count == 1));

        var answer = _received[0];
        Assert.Equal((SlotSpins.Command, (short)0), (answer.CommandID, answer.ErrorCode));
        Assert.Equal(SlotSpins.Make(77), answer.Body);
        using var doc = JsonDocument.Parse(answer.Body);
        var reels = doc.RootElement.GetProperty("reels").EnumerateArray().ToArray();
        Assert.Equal(SlotSpins.Reels, reels.Length);
        Assert.All(reels, reel =>
        {
            var symbols = reel.EnumerateArray().Select(s => s.GetString()).ToArray();
            Assert.Equal(SlotSpins.Rows, symbols.Length);
            Assert.All(symbols, s => Assert.Contains(s, SlotSpins.Symbols));
        });
        Assert.NotEqual(SlotSpins.Make(77), SlotSpins.Make(78));
    }
}
