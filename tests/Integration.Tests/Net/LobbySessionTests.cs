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
public sealed class LobbySessionTests : IDisposable
{
    readonly GameServer _server = new();
    readonly TcpClient _tcp;
    readonly List<InputPacket> _received = new();

    public LobbySessionTests()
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
    public void A_sign_in_is_answered_with_the_player_and_then_the_notice_is_pushed()
    {
        _tcp.connectWithIP("127.0.0.1", _server.Port);
        TcpClient.sendPbf(LobbySession.LoginCommand, LobbySession.Encode(new LobbySession.LoginRequest("desktop-1a2b", "token-9", "en", 2)));

        Assert.True(NetWait.Pump(_tcp, () => _received.Count == 2));

        var reply = Fields(_received[0].Body);
        Assert.Equal(LobbySession.LoginCommand, _received[0].CommandID);
        Assert.False(reply.ContainsKey(1), "a reply that signs in carries no code");
        Assert.Equal("Player 1A2B", reply[2]);
        Assert.InRange((long)reply[3], 10_000, 99_999);
        // The same user gets the same purse.
        Assert.Equal(LobbySession.Answer(LobbySession.Encode(new LobbySession.LoginRequest("desktop-1a2b", "other", "id", 1))).Coins, (long)reply[3]);

        var notice = Fields(_received[1].Body);
        Assert.Equal((LobbySession.NoticeCommand, 0), (_received[1].CommandID, _received[1].IndexID));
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
        _tcp.connectWithIP("127.0.0.1", _server.Port);
        TcpClient.sendPbf(LobbySession.LoginCommand, body);
        TcpClient.sendPbf(7, "after"u8.ToArray());

        // The echo behind it shows that nothing else came first.
        Assert.True(NetWait.Pump(_tcp, () => _received.Count == 2));

        Assert.Equal(LobbySession.LoginCommand, _received[0].CommandID);
        Assert.Equal((long)LobbySession.RefusedCode, (long)Fields(_received[0].Body)[1]);
        Assert.Equal((ushort)7, _received[1].CommandID);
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
