using System.Security.Cryptography;
using Norvale.TCP;
using Platform.Engine;

namespace Host.Tests.Net;

/// <summary>The client's main-thread side without a connection: queueing, encryption, parsing.</summary>
public sealed class TcpClientQueueTests : IDisposable
{
    const string TestKey = "test-key-16bytes";

    public TcpClientQueueTests() => TcpClient.ResetForTests();

    public void Dispose() => TcpClient.ResetForTests();

    [Fact]
    public void Before_any_connect_nothing_is_connected_and_a_tick_does_nothing()
    {
        var tcp = TcpClient.getInstance();
        TcpClient.send(5);

        tcp.TickClient();

        Assert.False(tcp.isConnected());
        Assert.Equal(-1, tcp.port);
        Assert.Equal(1, tcp.QueuedCount);
    }

    [Fact]
    public void Send_by_id_queues_an_empty_plain_packet_with_the_default_buffer()
    {
        TcpClient.send(5);

        var packet = Assert.Single(TcpClient.getInstance().QueuedPackets());
        Assert.Equal((ushort)5, packet.CommandID);
        Assert.Equal((short)0, packet.MarkCode);
        Assert.Equal(0, packet.BodyLength);
        Assert.Equal(OutputPacket.DefaultPacketSize, packet.Body!.Length);
    }

    [Theory]
    [InlineData(false, 20, 20, 0)]
    [InlineData(true, 20, 32, 1)]
    [InlineData(true, 16, 32, 1)]
    [InlineData(true, 0, 16, 1)]
    public void SendPbf_encrypts_only_while_encryption_is_on(bool encrypt, int plainLength, int bodyLength, short mark)
    {
        var plain = new byte[plainLength];
        RandomNumberGenerator.Fill(plain);
        TcpClient.SetEncrypt(encrypt, TestKey);
        OutputPacket.s_indexid = 20000;

        TcpClient.sendPbf(3, plain);

        var packet = Assert.Single(TcpClient.getInstance().QueuedPackets());
        Assert.Equal(bodyLength, packet.BodyLength);
        Assert.Equal(mark, packet.MarkCode);
        Assert.Equal(bodyLength + 28, packet.Body!.Length);
        // The index id is taken when the packet is queued, not when it is sent.
        Assert.Equal(20001, packet.IndexID);
        var body = packet.Body.AsSpan(0, packet.BodyLength).ToArray();
        Assert.Equal(plain, encrypt ? BodyCipher.Decrypt(body, TestKey) : body);
    }

    [Fact]
    public void The_setting_counts_when_sendPbf_is_called()
    {
        TcpClient.SetEncrypt(true, TestKey);
        TcpClient.sendPbf(3, new byte[4]);
        TcpClient.SetEncrypt(false, TestKey);
        TcpClient.sendPbf(3, new byte[4]);

        var packets = TcpClient.getInstance().QueuedPackets();
        Assert.Equal(new short[] { 1, 0 }, new[] { packets[0].MarkCode, packets[1].MarkCode });
    }

    [Fact]
    public void A_bad_key_fails_sendPbf_and_queues_nothing()
    {
        TcpClient.SetEncrypt(true, "twenty-byte-key-text");

        Assert.Throws<ArgumentException>(() => TcpClient.sendPbf(3, new byte[4]));
        Assert.Equal(0, TcpClient.getInstance().QueuedCount);
    }

    [Fact]
    public void A_frame_without_a_receive_subscriber_is_dropped_without_a_log_line()
    {
        using var log = EngineLog.Capture();

        TcpClient.getInstance().ParseMessage(Hex.Bytes("07 00 11 27 00 00 00 00 00 00"));

        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_received_frame_is_parsed_logged_and_handed_to_every_subscriber_in_order()
    {
        var tcp = TcpClient.getInstance();
        var seen = new List<string>();
        tcp.ReceiveTcpHanler += p => seen.Add("first " + p.CommandID);
        tcp.ReceiveTcpHanler += p => seen.Add("second " + p.ErrorCode + " " + Hex.Text(p.Body));
        using var log = EngineLog.Capture();

        tcp.ParseMessage(Hex.Bytes("07 00 11 27 00 00 00 00 05 00 AB"));

        Assert.Equal(new[] { "first 7", "second 5 AB" }, seen);
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogType.Log, line.Type);
        Assert.Equal("input packet command id : 7. index:10001", line.Condition);
    }

    [Theory]
    [InlineData("")]
    [InlineData("07 00 11 27 00 00 00 00 00")]
    public void A_frame_shorter_than_its_head_is_dropped_with_an_error(string hex)
    {
        var tcp = TcpClient.getInstance();
        int delivered = 0;
        tcp.ReceiveTcpHanler += _ => delivered++;
        using var log = EngineLog.Capture();

        tcp.ParseMessage(Hex.Bytes(hex));

        Assert.Equal(0, delivered);
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogType.Error, line.Type);
    }
}
