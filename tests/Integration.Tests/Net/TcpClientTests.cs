using DevServer.Core;
using Norvale.TCP;
using Platform.Engine;
using TcpClient = Norvale.TCP.TcpClient;

namespace Integration.Tests.Net;

/// <summary>The main-thread client, ticked by hand as the run state would, against the loopback game server.</summary>
public sealed class TcpClientTests : IDisposable
{
    // A test key: nothing in the client carries one.
    const string TestKey = "loopback-test-key-of-32-bytes-ok";

    readonly GameServer _server = new() { DecryptKey = TestKey };
    readonly TcpClient _tcp;
    readonly List<string> _events = new();
    int _tick;

    public TcpClientTests()
    {
        TcpClient.ResetForTests();
        // Only the tests of the time budget let real time decide how much a tick hands out.
        TcpClient.TickTimeBudget = TimeSpan.FromMinutes(1);
        _server.Start();
        _tcp = TcpClient.getInstance();
        _tcp.TcpConnectHandler += OnConnect;
        _tcp.TcpErrorHandler += OnError;
        _tcp.SendTcpHanler += OnSent;
        _tcp.ReceiveTcpHanler += OnReceived;
    }

    public void Dispose()
    {
        _tcp.TcpConnectHandler -= OnConnect;
        _tcp.TcpErrorHandler -= OnError;
        _tcp.SendTcpHanler -= OnSent;
        _tcp.ReceiveTcpHanler -= OnReceived;
        TcpClient.ResetForTests();
        _server.Dispose();
    }

    [Fact]
    public void Packets_queued_while_connecting_leave_in_order_in_the_first_tick_that_finds_the_connection()
    {
        OutputPacket.s_indexid = 30000;
        _tcp.connectWithIP("127.0.0.1", _server.Port);
        TcpClient.send(1);
        TcpClient.sendPbf(2, new byte[] { 0xB0 });
        TcpClient.send(3);

        Assert.Equal(3, _tcp.QueuedCount);
        Assert.True(Pump(() => _events.Count(e => e.Contains("sent")) == 3 && _events.Exists(IsConnect)));

        var sent = _events.Where(e => e.Contains("sent")).ToArray();
        Assert.Equal(new[] { "sent 1 30001", "sent 2 30002", "sent 3 30003" }, sent.Select(WithoutTick));
        // All three in one tick.
        Assert.Single(sent.Select(e => e.Split(' ')[0]).Distinct());
        Assert.True(_server.WaitForFrames(3, NetWait.Timeout));
        Assert.Equal(new[] { 30001, 30002, 30003 }, _server.Frames.Select(f => f.IndexId));
    }

    [Fact]
    public void A_closed_port_raises_Disconnect_once_and_never_connects()
    {
        _tcp.connectWithName("127.0.0.1", GameServer.GetClosedPort());

        Assert.False(_tcp.isConnected());
        Assert.True(Pump(() => _events.Count > 0));
        Assert.True(NetWait.Ended(TcpClient.client!.ReceiveThread));
        for (int i = 0; i < 5; i++)
        {
            _tcp.TickClient();
        }

        Assert.Equal(new[] { "error Disconnect" }, _events.Select(WithoutTick));
        Assert.False(_tcp.isConnected());
    }

    [Fact]
    public void DisConnect_raises_nothing_and_drops_what_was_queued_before_it()
    {
        ConnectAndWait();
        var first = TcpClient.client!;
        TcpClient.send(9);

        _tcp.disConnect();
        TcpClient.send(10);
        Assert.True(NetWait.Ended(first.ReceiveThread));
        Assert.True(NetWait.Ended(first.SendThread));
        ConnectAndWait();
        TcpClient.send(11);
        Assert.True(Pump(() => _server.Frames.Count >= 1));

        Assert.True(_server.WaitForConnections(2, NetWait.Timeout));
        Assert.False(_server.WaitForFrames(2, TimeSpan.FromMilliseconds(100)));
        Assert.Equal((ushort)11, Assert.Single(_server.Frames).CommandId);
        Assert.DoesNotContain(_events, e => e.Contains("error"));
    }

    [Fact]
    public void Connecting_again_closes_the_old_connection_and_its_threads()
    {
        ConnectAndWait();
        var old = TcpClient.client!;

        ConnectAndWait();

        Assert.NotSame(old, TcpClient.client);
        Assert.True(_server.WaitForClosed(1, NetWait.Timeout));
        Assert.True(NetWait.Ended(old.ReceiveThread));
        Assert.True(NetWait.Ended(old.SendThread));
        Assert.True(_tcp.isConnected());
        Assert.DoesNotContain(_events, e => e.Contains("error"));
    }

    [Fact]
    public void Encryption_is_off_after_a_connect_and_on_again_after_SetEncrypt()
    {
        var plain = Enumerable.Range(1, 20).Select(i => (byte)i).ToArray();
        TcpClient.SetEncrypt(true, TestKey);
        using var log = EngineLog.Capture();

        ConnectAndWait();
        TcpClient.sendPbf(20, plain);
        TcpClient.SetEncrypt(true, TestKey);
        TcpClient.sendPbf(21, plain);
        Assert.True(Pump(() => _server.Frames.Count >= 2));

        var frames = _server.Frames;
        Assert.Equal((short)0, frames[0].MarkCode);
        Assert.Equal(plain, frames[0].Body);
        Assert.Equal((short)1, frames[1].MarkCode);
        Assert.Equal(32, frames[1].Body.Length);
        Assert.Equal(plain, frames[1].PlainBody);
        Assert.True(log.Contains(LogType.Warning, "[TCP]connect: body encryption is off"));
        Assert.DoesNotContain(log.Entries, e => e.Condition.Contains(TestKey, StringComparison.Ordinal));
    }

    [Fact]
    public void The_echo_comes_back_with_its_index_id_and_the_servers_error_code_and_both_ways_are_logged()
    {
        _server.EchoErrorCode = 7;
        ConnectAndWait();
        OutputPacket.s_indexid = 40000;
        using var log = EngineLog.Capture();

        TcpClient.sendPbf(5, new byte[] { 0xC1, 0xC2 });
        Assert.True(Pump(() => _events.Any(e => e.Contains("received"))));

        Assert.Equal("received 5 40001 7 C1C2", WithoutTick(_events.Last()));
        Assert.True(log.Contains(LogType.Log, "[TCP]send packet success\nID5\tmsgLen = 16\tindex = 40001"));
        Assert.True(log.Contains(LogType.Log, "input packet command id : 5. index:40001"));
    }

    [Fact]
    public void When_the_peer_closes_the_packets_it_sent_are_delivered_before_Disconnect()
    {
        ConnectAndWait();
        _server.Push(1, 1, 0, new byte[] { 1 });
        _server.Push(2, 2, 0, new byte[] { 2 });
        _server.CloseConnections();

        Assert.True(Pump(() => _events.Any(e => e.Contains("error"))));

        Assert.Equal(new[] { "received 1 1 0 01", "received 2 2 0 02", "error Disconnect" }, _events.Skip(1).Select(WithoutTick));
        Assert.False(_tcp.isConnected());
        Assert.True(NetWait.Ended(TcpClient.client!.ReceiveThread));
        Assert.True(NetWait.Ended(TcpClient.client!.SendThread));
    }

    [Fact]
    public void A_subscriber_error_ends_the_tick_and_the_rest_waits_for_the_next_one()
    {
        ConnectAndWait();
        int calls = 0;
        void Fail(InputPacket packet)
        {
            if (++calls == 1)
            {
                throw new InvalidOperationException("script error");
            }
        }
        _tcp.ReceiveTcpHanler += Fail;
        try
        {
            _server.Silent = true;
            _server.Push(1, 1, 0, default);
            _server.Push(2, 2, 0, default);
            _server.Push(3, 3, 0, default);
            Assert.True(NetWait.Until(() => TcpClient.client!.ReceiveQueueCount == 3));
            TcpClient.send(4);

            Assert.Throws<InvalidOperationException>(() => _tcp.TickClient());
            Assert.Equal(2, TcpClient.client!.ReceiveQueueCount);
            Assert.Equal(1, _tcp.QueuedCount);

            _tcp.TickClient();
            Assert.Equal(0, TcpClient.client.ReceiveQueueCount);
            Assert.Equal(0, _tcp.QueuedCount);
            Assert.Equal(3, calls);
        }
        finally
        {
            _tcp.ReceiveTcpHanler -= Fail;
        }
    }

    [Theory]
    [InlineData(3, 1000, new[] { 3, 3, 3, 1 })]
    [InlineData(1000, 2, new[] { 2, 2, 2, 2, 2 })]
    [InlineData(4, 3, new[] { 3, 3, 3, 1 })]
    [InlineData(1000, 0, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 })]
    public void A_tick_hands_out_at_most_its_budget_and_the_rest_follow_in_order_next_ticks(int frames, int milliseconds, int[] perTick)
    {
        ConnectAndWait();
        _server.Silent = true;
        for (int i = 0; i < 10; i++)
        {
            _server.Push(1, i, 0, default);
        }
        Assert.True(NetWait.Until(() => TcpClient.client!.ReceiveQueueCount == 10));
        // Every reading of the clock is one millisecond after the one before.
        long now = 0;
        TcpClient.TickClock = () => now += System.Diagnostics.Stopwatch.Frequency / 1000;
        TcpClient.TickFrameBudget = frames;
        TcpClient.TickTimeBudget = TimeSpan.FromMilliseconds(milliseconds);
        _events.Clear();

        var counts = new List<int>();
        while (TcpClient.client!.ReceiveQueueCount > 0)
        {
            int before = _events.Count;
            _tcp.TickClient();
            counts.Add(_events.Count - before);
        }

        Assert.Equal(perTick, counts);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "received 1 " + i + " 0 "), _events.Select(WithoutTick));
    }

    [Fact]
    public void A_disconnect_is_not_left_behind_a_spent_budget()
    {
        ConnectAndWait();
        _server.Silent = true;
        for (int i = 0; i < 3; i++)
        {
            _server.Push(1, i, 0, default);
        }
        _server.CloseConnections();
        Assert.True(NetWait.Until(() => TcpClient.client!.ReceiveQueueCount == 4));
        TcpClient.TickFrameBudget = 3;
        _events.Clear();

        _tcp.TickClient();

        Assert.Equal(new[] { "received 1 0 0 ", "received 1 1 0 ", "received 1 2 0 ", "error Disconnect" }, _events.Select(WithoutTick));
    }

    [Theory]
    [InlineData("disconnect")]
    [InlineData("reconnect")]
    public void A_handler_that_disconnects_or_connects_again_ends_the_tick(string what)
    {
        ConnectAndWait();
        var first = TcpClient.client!;
        _server.Silent = true;
        for (int i = 0; i < 3; i++)
        {
            _server.Push(1, i, 0, default);
        }
        _server.CloseConnections();
        Assert.True(NetWait.Until(() => first.ReceiveQueueCount == 4));
        void Leave(InputPacket packet)
        {
            if (what == "disconnect")
            {
                _tcp.disConnect();
            }
            else
            {
                _tcp.connectWithIP("127.0.0.1", _server.Port);
            }
        }
        _tcp.ReceiveTcpHanler += Leave;
        _events.Clear();
        try
        {
            _tcp.TickClient();
        }
        finally
        {
            _tcp.ReceiveTcpHanler -= Leave;
        }

        // The first packet's handler left the connection: the two packets and the disconnect behind it are not delivered.
        Assert.Equal(new[] { "received 1 0 0 " }, _events.Select(WithoutTick));
        Assert.Equal(3, first.ReceiveQueueCount);
        Assert.NotSame(first, TcpClient.client);
        if (what == "reconnect")
        {
            Assert.True(_server.WaitForConnections(2, NetWait.Timeout));
        }
    }

    [Fact]
    public void A_frame_shorter_than_its_head_is_dropped_and_the_next_one_still_arrives()
    {
        ConnectAndWait();
        using var log = EngineLog.Capture();

        var raw = PacketFrame.LengthField(5).Concat(new byte[5]).Concat(GameServer.Frame(6, 6, 0, new byte[] { 6 })).ToArray();
        _server.WriteRaw(raw);
        Assert.True(Pump(() => _events.Any(e => e.Contains("received"))));

        Assert.Equal("received 6 6 0 06", WithoutTick(_events.Last()));
        Assert.True(log.Contains(LogType.Error, "[TCP]drop received frame of 5 bytes"));
        Assert.True(_tcp.isConnected());
    }

    [Fact]
    public void A_packet_too_large_to_send_is_dropped_once_and_the_packets_behind_it_still_go()
    {
        ConnectAndWait();
        using var log = EngineLog.Capture();

        TcpClient.sendPbf(1, new byte[65537 - 14]);
        TcpClient.sendPbf(2, new byte[65536 - 14]);
        TcpClient.send(0);
        TcpClient.send(3);
        Assert.True(Pump(() => _server.Frames.Count >= 2));
        for (int i = 0; i < 3; i++)
        {
            _tcp.TickClient();
        }

        Assert.Equal(new ushort[] { 2, 3 }, _server.Frames.Select(f => f.CommandId));
        Assert.Equal(65536, _server.Frames[0].Raw.Length);
        Assert.Single(log.Entries, e => e.Condition == "Client.Send: message too big: 65537. Limit: 65536");
        Assert.Single(log.Entries, e => e.Type == LogType.Error && e.Condition.StartsWith("[TCP]drop packet without command id", StringComparison.Ordinal));
        Assert.Equal(0, _tcp.QueuedCount);
    }

    [Fact]
    public void DisConnect_ends_both_threads_within_a_second()
    {
        ConnectAndWait();
        var transport = TcpClient.client!;

        _tcp.disConnect();

        Assert.Null(TcpClient.client);
        Assert.False(_tcp.isConnected());
        Assert.True(NetWait.Ended(transport.ReceiveThread));
        Assert.True(NetWait.Ended(transport.SendThread));
        Assert.True(_server.WaitForClosed(1, NetWait.Timeout));
    }

    void ConnectAndWait()
    {
        int connects = _events.Count(IsConnect);
        _tcp.connectWithIP("127.0.0.1", _server.Port);
        Assert.True(Pump(() => _events.Count(IsConnect) > connects));
    }

    static bool IsConnect(string e) => e.EndsWith(" connect", StringComparison.Ordinal);

    /// <summary>An event without the tick number it was recorded in.</summary>
    static string WithoutTick(string e) => e[(e.IndexOf(' ') + 1)..];

    bool Pump(Func<bool> done) => NetWait.Pump(_tcp, () =>
    {
        _tick++;
        return done();
    });

    void OnConnect(string err) => _events.Add(_tick + " connect" + err);

    void OnError(string err) => _events.Add(_tick + " error " + err);

    void OnSent(OutputPacket packet) => _events.Add(_tick + " sent " + packet.CommandID + " " + packet.IndexID);

    void OnReceived(InputPacket packet) =>
        _events.Add(_tick + " received " + packet.CommandID + " " + packet.IndexID + " " + packet.ErrorCode + " " + Convert.ToHexString(packet.Body!));
}
