using DevServer.Core;
using Google.Protobuf;
using Norvale.TCP;
using TcpClient = Norvale.TCP.TcpClient;

namespace Integration.Tests.Net;

/// <summary>
/// The game server's sign-in for the sample lobby over the client's own frame: a request with a
/// user and a token is answered with the player and followed by the pushed notice; one without
/// either, or one that is not a request at all, is refused and pushes nothing. (The sample's own
/// script speaks it end to end in the sample road tests.)
/// </summary>
public sealed class LobbySessionTests : LoopbackGameTest
{
    [Fact]
    public void A_sign_in_is_answered_with_the_player_and_then_the_notice_is_pushed()
    {
        Connect();
        TcpClient.sendPbf(LobbySession.LoginCommand, LobbySession.Encode(new LobbySession.LoginRequest("desktop-1a2b", "token-9", "en", 2)));

        Assert.True(WaitForPackets(2));

        var reply = Fields(Received[0].Body);
        Assert.Equal(LobbySession.LoginCommand, Received[0].CommandID);
        Assert.False(reply.ContainsKey(1), "a reply that signs in carries no code");
        Assert.Equal("Player 1A2B", reply[2]);
        Assert.InRange((long)reply[3], 10_000, 99_999);
        // The same user gets the same purse.
        Assert.Equal(LobbySession.Answer(LobbySession.Encode(new LobbySession.LoginRequest("desktop-1a2b", "other", "id", 1))).Coins, (long)reply[3]);

        var notice = Fields(Received[1].Body);
        Assert.Equal((LobbySession.NoticeCommand, 0), (Received[1].CommandID, Received[1].IndexID));
        Assert.Equal((1L, LobbySession.Announcement.Title, LobbySession.Announcement.Text), ((long)notice[1], notice[2], notice[3]));
    }

    [Theory]
    [InlineData("", "token-9")]
    [InlineData("desktop-1a2b", "")]
    [InlineData(null, null)]
    public void A_sign_in_without_a_user_or_token_or_that_is_no_request_is_refused_with_no_notice(string? user, string? token)
    {
        // null: bytes that end inside a field, which no message parses from.
        byte[] body = user is null ? [0x0A, 0x05, 0x61] : LobbySession.Encode(new LobbySession.LoginRequest(user, token!, "en", 1));
        Connect();
        TcpClient.sendPbf(LobbySession.LoginCommand, body);
        TcpClient.sendPbf(7, "after"u8.ToArray());

        // The echo behind it shows that nothing else came first.
        Assert.True(WaitForPackets(2));

        Assert.Equal(LobbySession.LoginCommand, Received[0].CommandID);
        Assert.Equal((long)LobbySession.RefusedCode, (long)Fields(Received[0].Body)[1]);
        Assert.Equal((ushort)7, Received[1].CommandID);
    }

    /// <summary>The message's fields by number: varints as long, length-delimited ones as text.</summary>
    static Dictionary<int, object> Fields(byte[]? body)
    {
        var fields = new Dictionary<int, object>();
        var input = new CodedInputStream(body ?? []);
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            int number = WireFormat.GetTagFieldNumber(tag);
            fields[number] = WireFormat.GetTagWireType(tag) == WireFormat.WireType.Varint ? input.ReadInt64() : input.ReadString();
        }
        return fields;
    }
}
