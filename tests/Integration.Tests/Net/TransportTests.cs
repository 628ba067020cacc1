using DevServer.Core;
using Norvale.TCP;
using Platform.Engine;

namespace Integration.Tests.Net;

/// <summary>The transport against the loopback game server: frames, limits, and how connections end.</summary>
public sealed class TransportTests : IDisposable
{
    readonly GameServer _server = new();
    readonly Client _client = new();

    public TransportTests()
    {
        _server.Start();
    }

    public void Dispose()
    {
        _client.Disconnect();
        _server.Dispose();
    }

    [Theory]
    [InlineData(65536, EventType.Data, null)]
    [InlineData(0, EventType.Data, null)]
    [InlineData(65537, EventType.Disconnected, "ReadMessageBlocking: possible allocation attack with a header of: 65537 bytes.")]
    [InlineData(-1, EventType.Disconnected, "ReceiveLoop: finished receive function for connectionId=0 reason:")]
    public void Received_length_fields_up_to_65536_are_frames_and_beyond_end_the_connection(int lengthField, EventType expected, string? line)
    {
        ConnectAndWait();
        using var log = EngineLog.Capture();

        Assert.True(_server.WriteRaw(FrameOfLength(lengthField)));

        var events = NetWait.Drain(_client, e => e.Count > 0);
        Assert.Equal(new[] { expected }, events.Types());
        if (expected == EventType.Data)
        {
            Assert.Equal(lengthField, events[0].data!.Length);
            Assert.True(_client.Connected);
        }
        else
        {
            Assert.False(_client.Connected);
            Assert.True(log.Contains(lengthField > 0 ? LogType.Error : LogType.Log, line!));
            Assert.True(NetWait.Ended(_client.ReceiveThread));
            Assert.True(NetWait.Ended(_client.SendThread));
        }
    }

    [Theory]
    [InlineData("one write")]
    [InlineData("byte by byte")]
    public void Each_frame_gives_one_event_however_the_segments_fall(string how)
    {
        ConnectAndWait();
        var a = GameServer.Frame(1, 10001, 0, new byte[] { 1, 2, 3 });
        var b = GameServer.Frame(2, 10002, 5, new byte[] { 4 });
        var both = a.Concat(b).ToArray();

        Assert.True(how == "one write" ? _server.WriteRaw(both) : _server.WriteBytewise(both, TimeSpan.FromMilliseconds(1)));

        var events = NetWait.Drain(_client, e => e.Count >= 2);
        Assert.Equal(new[] { EventType.Data, EventType.Data }, events.Types());
        Assert.Equal(a[4..], events[0].data);
        Assert.Equal(b[4..], events[1].data);
    }

    [Fact]
    public void A_whole_frame_of_65536_bytes_is_sent_and_one_byte_more_is_refused_unqueued()
    {
        ConnectAndWait();
        var largest = PacketFrame.Build(3, 1, 0, 0, new byte[65536 - 14]);
        var tooBig = PacketFrame.Build(4, 2, 0, 0, new byte[65537 - 14]);
        using var log = EngineLog.Capture();

        Assert.False(_client.Send(tooBig));
        Assert.True(_client.Send(largest));

        Assert.True(_server.WaitForFrames(1, NetWait.Timeout));
        var frame = Assert.Single(_server.Frames);
        Assert.Equal((ushort)3, frame.CommandId);
        Assert.Equal(largest, frame.Raw);
        Assert.True(log.Contains(LogType.Error, "Client.Send: message too big: 65537. Limit: 65536"));
    }

    [Fact]
    public void Sending_while_not_connected_is_refused_with_a_warning()
    {
        using var log = EngineLog.Capture();

        Assert.False(_client.Send(GameServer.Frame(1, 1, 0, default)));

        Assert.True(log.Contains(LogType.Warning, "Client.Send: not connected!"));
    }

    [Fact]
    public void Frames_sent_go_out_in_call_order_and_come_back()
    {
        ConnectAndWait();
        for (ushort id = 1; id <= 50; id++)
        {
            Assert.True(_client.Send(GameServer.Frame(id, 10000 + id, 0, new byte[id])));
        }

        var events = NetWait.Drain(_client, e => e.Count >= 50);
        Assert.True(_server.WaitForFrames(50, NetWait.Timeout));
        Assert.Equal(Enumerable.Range(1, 50).Select(i => (ushort)i), _server.Frames.Select(f => f.CommandId));
        Assert.Equal(50, events.Count);
        Assert.All(events, e => Assert.Equal(EventType.Data, e.eventType));
    }

    [Fact]
    public void A_port_where_nothing_listens_gives_one_disconnection_and_no_connection()
    {
        int port = GameServer.GetClosedPort();
        using var log = EngineLog.Capture();

        _client.Connect("127.0.0.1", port);
        var events = NetWait.Drain(_client, e => e.Has(EventType.Disconnected));

        Assert.True(NetWait.Ended(_client.ReceiveThread));
        events.AddRange(NetWait.Drain(_client, _ => true));
        Assert.Equal(new[] { EventType.Disconnected }, events.Types());
        Assert.Null(_client.SendThread);
        Assert.False(_client.Connecting);
        Assert.True(log.Contains(LogType.Log, "Client Recv: failed to connect to ip=127.0.0.1 port=" + port + " reason="));
    }

    [Fact]
    public void A_port_out_of_range_is_still_reported_as_a_disconnection()
    {
        using var log = EngineLog.Capture();

        _client.Connect("127.0.0.1", 70000);
        var events = NetWait.Drain(_client, e => e.Has(EventType.Disconnected));

        Assert.Equal(new[] { EventType.Disconnected }, events.Types());
        Assert.True(log.Contains(LogType.Error, "Client Recv Exception: "));
    }

    [Fact]
    public void When_the_peer_closes_the_frames_it_sent_come_first_and_the_disconnection_last()
    {
        ConnectAndWait();
        _server.Push(1, 1, 0, new byte[] { 1 });
        _server.Push(2, 2, 0, new byte[] { 2 });
        _server.Push(3, 3, 0, new byte[] { 3 });
        _server.CloseConnections();

        var events = NetWait.Drain(_client, e => e.Has(EventType.Disconnected));

        Assert.Equal(new[] { EventType.Data, EventType.Data, EventType.Data, EventType.Disconnected }, events.Types());
        Assert.Equal(new byte[] { 3 }, events[2].data![10..]);
        Assert.False(_client.Connected);
        Assert.True(NetWait.Ended(_client.ReceiveThread));
        Assert.True(NetWait.Ended(_client.SendThread));
    }

    [Fact]
    public void Disconnect_is_felt_at_once_and_both_threads_end_within_a_second()
    {
        ConnectAndWait();
        var receive = _client.ReceiveThread;
        var send = _client.SendThread;

        _client.Disconnect();

        Assert.False(_client.Connected);
        Assert.False(_client.Connecting);
        Assert.True(NetWait.Ended(receive));
        Assert.True(NetWait.Ended(send));
        Assert.True(_server.WaitForClosed(1, NetWait.Timeout));
        Assert.Equal(new[] { EventType.Disconnected }, NetWait.Drain(_client, e => e.Count > 0).Types());
    }

    [Fact]
    public void Disconnect_ends_a_connect_that_is_stuck_in_the_handshake()
    {
        using var blocked = new BlockedListener();
        _client.Connect("127.0.0.1", blocked.Port);
        Assert.True(_client.Connecting);
        var receive = _client.ReceiveThread;
        Assert.False(receive!.Join(100));

        _client.Disconnect();

        Assert.True(NetWait.Ended(receive));
        Assert.False(_client.Connecting);
    }

    [Fact]
    public void Connect_while_connecting_or_connected_changes_nothing_and_disconnect_while_idle_does_nothing()
    {
        _client.Disconnect();
        _client.Connect("127.0.0.1", _server.Port);
        var receive = _client.ReceiveThread;
        _client.Connect("127.0.0.1", _server.Port);
        NetWait.Drain(_client, e => e.Has(EventType.Connected));
        _client.Connect("127.0.0.1", _server.Port);

        Assert.Same(receive, _client.ReceiveThread);
        Assert.True(_client.Connected);
        Assert.False(_server.WaitForConnections(2, TimeSpan.FromMilliseconds(100)));
    }

    [Fact]
    public void A_client_that_connects_again_keeps_its_new_connection_when_the_old_threads_finish()
    {
        ConnectAndWait();
        var oldReceive = _client.ReceiveThread;
        var oldSend = _client.SendThread;
        _client.Disconnect();

        ConnectAndWait();
        Assert.True(NetWait.Ended(oldReceive));
        Assert.True(NetWait.Ended(oldSend));

        // The old threads' clean-up touched only their own socket and queue.
        Assert.True(_client.Connected);
        Assert.True(_client.Send(GameServer.Frame(8, 1, 0, new byte[] { 8 })));
        var events = NetWait.Drain(_client, e => e.Count >= 1);
        Assert.Equal(new[] { EventType.Data }, events.Types());
    }

    [Fact]
    public void A_full_queue_leaves_the_socket_unread_so_the_flooding_server_is_held_back_and_nothing_is_lost()
    {
        const int Frames = 1_000_000;
        _client.ReceiveQueueLimit = 256 * 1024;
        _client.ReceiveQueueLowMark = 128 * 1024;
        ConnectAndWait();
        var peer = _server.Latest!;

        peer.StartFlood(Frames, 32);
        Assert.True(NetWait.Until(() => _client.ReceiveQueueBytes >= _client.ReceiveQueueLimit));
        // 46 MB of frames are far more than the socket buffers hold: with the queue full and nobody
        // draining it, the server's writes block.
        Assert.False(peer.WaitForFlood(TimeSpan.FromMilliseconds(200)));
        Assert.True(peer.FloodFramesWritten < Frames);

        int next = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (next < Frames && clock.Elapsed < TimeSpan.FromMinutes(1))
        {
            while (_client.GetNextMessage(out var message))
            {
                Assert.Equal(EventType.Data, message.eventType);
                Assert.Equal(next, BitConverter.ToInt32(message.data!, 2));
                next++;
            }
        }

        Assert.Equal(Frames, next);
        Assert.InRange(_client.ReceiveQueuePeakBytes, _client.ReceiveQueueLimit, _client.ReceiveQueueLimit + 65536 + 48);
        Assert.True(peer.WaitForFlood(NetWait.Timeout));
        Assert.True(_client.Connected);
    }

    [Fact]
    public void Disconnect_ends_a_receive_thread_that_waits_for_room()
    {
        _client.ReceiveQueueLimit = 64 * 1024;
        ConnectAndWait();
        _server.Latest!.StartFlood(0, 32);
        Assert.True(NetWait.Until(() => _client.ReceiveQueueBytes >= _client.ReceiveQueueLimit));
        var receive = _client.ReceiveThread;

        _client.Disconnect();

        Assert.True(NetWait.Ended(receive));
        Assert.True(NetWait.Ended(_client.SendThread));
        Assert.True(_server.Latest!.WaitForFlood(NetWait.Timeout));
    }

    void ConnectAndWait()
    {
        int before = _server.Connections.Count;
        _client.Connect("127.0.0.1", _server.Port);
        var events = NetWait.Drain(_client, e => e.Count > 0);
        Assert.Equal(new[] { EventType.Connected }, events.Types());
        Assert.True(_server.WaitForConnections(before + 1, NetWait.Timeout));
    }

    static byte[] FrameOfLength(int lengthField)
    {
        var field = PacketFrame.LengthField(lengthField);
        int content = Math.Clamp(lengthField, 0, 65537);
        var frame = new byte[field.Length + content];
        field.CopyTo(frame, 0);
        return frame;
    }
}
