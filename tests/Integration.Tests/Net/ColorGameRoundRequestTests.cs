using System.Text;
using DevServer.Core;
using Norvale.TCP;
using TcpClient = Norvale.TCP.TcpClient;

namespace Integration.Tests.Net;

/// <summary>The game server's Color Game round for the sample: three colour names decided from a seed.</summary>
public sealed class ColorGameRoundRequestTests : LoopbackGameTest
{
    static readonly string[] Colours = ["red", "white", "blue", "yellow", "green", "pink"];

    [Fact]
    public void A_round_request_is_answered_with_three_colour_names_the_seed_decides()
    {
        Connect();
        TcpClient.sendPbf(ColorGameTables.Command, Encoding.UTF8.GetBytes("77"));

        Assert.True(WaitForPackets(1));

        var answer = Received[0];
        Assert.Equal((ColorGameTables.Command, (short)0), (answer.CommandID, answer.ErrorCode));
        Assert.Equal(ColorGameTables.Make(77), answer.Body);
        var names = Encoding.UTF8.GetString(answer.Body!).Split(',');
        Assert.Equal(3, names.Length);
        Assert.All(names, n => Assert.Contains(n, Colours));
    }
}
