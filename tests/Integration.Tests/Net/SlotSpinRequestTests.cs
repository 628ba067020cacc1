using System.Text;
using System.Text.Json;
using DevServer.Core;
using Norvale.TCP;
using TcpClient = Norvale.TCP.TcpClient;

namespace Integration.Tests.Net;

/// <summary>The game server's slot spin for the sample: asked over the client's own frame, decided from a seed.</summary>
public sealed class SlotSpinRequestTests : LoopbackGameTest
{
    [Fact]
    public void A_spin_naming_a_seed_is_answered_with_three_catalogue_symbols_for_each_of_five_reels()
    {
        Connect();
        TcpClient.sendPbf(SlotSpins.Command, Encoding.UTF8.GetBytes("77"));

        Assert.True(WaitForPackets(1));

        var answer = Received[0];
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
