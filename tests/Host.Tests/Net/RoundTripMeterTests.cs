using Norvale.TCP;
using Platform.Engine;

namespace Host.Tests.Net;

/// <summary>
/// The round-trip meter attached to the TCP client's events, which the tests raise by hand: sends
/// through the client's send event, replies through its frame parser. Time comes from a fake clock
/// and sampling from a seeded random.
/// </summary>
public sealed class RoundTripMeterTests : IDisposable
{
    const int Seed = 1234;
    const ushort Cmd = 7;

    readonly RoundTripFakeClock _clock = new();
    readonly NetRTT _meter;
    readonly TcpClient _tcp;

    public RoundTripMeterTests()
    {
        TcpClient.ResetForTests();
        _tcp = TcpClient.getInstance();
        _meter = new NetRTT(_clock, new Random(Seed));
        _meter.Enable();
    }

    public void Dispose()
    {
        _meter.Disable();
        TcpClient.ResetForTests();
    }

    OutputPacket Send(ushort cmd = Cmd)
    {
        var pack = new OutputPacket(cmd, 0, 0);
        _tcp.SendTcpHanler!(pack);
        return pack;
    }

    void Reply(int indexId, ushort cmd = Cmd)
    {
        // The frame as the transport delivers it: without its length field.
        var frame = PacketFrame.Build(cmd, indexId, 0, 0, ReadOnlySpan<byte>.Empty);
        _tcp.ParseMessage(frame[PacketFrame.LengthFieldSize..]);
    }

    void Reply(OutputPacket sent) => Reply(sent.IndexID, sent.CommandID);

    /// <summary>One sample of <paramref name="ms"/> for a fresh packet of <paramref name="cmd"/>.</summary>
    void RoundTrip(int ms, ushort cmd = Cmd)
    {
        var pack = Send(cmd);
        _clock.AdvanceMs(ms);
        Reply(pack);
    }

    [Theory]
    [InlineData(100, 10)]
    [InlineData(0, 0)]
    public void The_rate_decides_how_many_packets_are_sampled(int rate, int sampled)
    {
        _meter.Register(Cmd, rate);
        var sent = new OutputPacket[10];
        for (int i = 0; i < sent.Length; i++)
        {
            sent[i] = Send();
        }

        Assert.Equal(sampled, _meter.AwaitingCount);

        _clock.AdvanceMs(3);
        for (int i = 0; i < sent.Length; i++)
        {
            Reply(sent[i]);
        }
        Assert.Equal(sampled == 0 ? Array.Empty<int>() : new[] { (int)Cmd, 3, sampled }, _meter.GetRttList());
        Assert.Equal(0, _meter.AwaitingCount);
    }

    [Fact]
    public void A_partial_rate_samples_where_the_seeded_draw_falls_below_it_and_only_registered_commands_draw()
    {
        const int rate = 30;
        _meter.Register(Cmd, rate);
        var twin = new Random(Seed);
        int expected = 0;

        for (int i = 0; i < 200; i++)
        {
            Send(cmd: 9);
            Send();
            if (twin.Next(100) < rate)
            {
                expected++;
            }
        }

        Assert.InRange(expected, 1, 199);
        Assert.Equal(expected, _meter.AwaitingCount);
    }

    [Fact]
    public void A_reply_to_the_third_of_three_overtakes_the_first_two_whose_late_replies_still_count()
    {
        _meter.Register(Cmd, 100);
        var first = Send();
        var second = Send();
        var third = Send();

        _clock.AdvanceMs(20);
        Reply(third);

        Assert.Equal(new[] { (int)Cmd, 20, 1 }, _meter.GetRttList());
        Assert.Equal(0, _meter.AwaitingCount);
        Assert.Equal(2, _meter.DiscardedCount);

        _clock.AdvanceMs(10);
        Reply(first);
        Assert.Equal(new[] { (int)Cmd, 25, 2 }, _meter.GetRttList());
        Assert.Equal(1, _meter.DiscardedCount);

        // Nothing awaits any more, and the last late reply is still recorded.
        _clock.AdvanceMs(10);
        Reply(second);
        Assert.Equal(new[] { (int)Cmd, 30, 3 }, _meter.GetRttList());
        Assert.Equal(0, _meter.DiscardedCount);
    }

    [Fact]
    public void Replies_that_match_nothing_leave_the_awaiting_packets_alone()
    {
        _meter.Register(Cmd, 100);
        var first = Send();
        var second = Send();
        _clock.AdvanceMs(5);

        Reply(0);
        Reply(first.IndexID - 1);
        Reply(second.IndexID + 100);

        Assert.Equal(2, _meter.AwaitingCount);
        Assert.Equal(0, _meter.DiscardedCount);
        Assert.Empty(_meter.GetRttList());

        Reply(first);
        Assert.Equal(1, _meter.AwaitingCount);
        Assert.Equal(new[] { (int)Cmd, 5, 1 }, _meter.GetRttList());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(15, 15)]
    [InlineData(4999, 4999)]
    [InlineData(5000, 5000)]
    [InlineData(7000, 5000)]
    public void A_round_trip_is_recorded_in_milliseconds_up_to_five_seconds(int elapsedMs, int recorded)
    {
        _meter.Register(Cmd, 100);

        RoundTrip(elapsedMs);

        Assert.Equal(new[] { (int)Cmd, recorded, 1 }, _meter.GetRttList());
    }

    [Theory]
    [InlineData(new[] { 10, 15 }, 12)]
    [InlineData(new[] { 10, 15, 20 }, 14)]
    [InlineData(new[] { 7000, 1 }, 2500)]
    public void The_mean_is_a_running_whole_millisecond_mean(int[] samples, int mean)
    {
        _meter.Register(Cmd, 100);

        for (int i = 0; i < samples.Length; i++)
        {
            RoundTrip(samples[i]);
        }

        Assert.Equal(new[] { (int)Cmd, mean, samples.Length }, _meter.GetRttList());
    }

    [Fact]
    public void The_lists_give_each_command_in_the_order_it_was_first_measured()
    {
        _meter.Register(7, 100);
        _meter.Register(3, 100);
        var seven = Send(7);
        var three = Send(3);

        _clock.AdvanceMs(12);
        Reply(three);
        _clock.AdvanceMs(30);
        Reply(seven);
        RoundTrip(8, cmd: 3);

        Assert.Equal(new[] { 3, 10, 2, 7, 42, 1 }, _meter.GetRttList());
        Assert.Equal("3:10,7:42,", _meter.GetRTTListString());

        _meter.ClearRTTList();
        Assert.Empty(_meter.GetRttList());
        Assert.Equal(string.Empty, _meter.GetRTTListString());
    }

    [Fact]
    public void Overtaken_packets_age_out_as_five_seconds_after_five_seconds()
    {
        const ushort overtaken = 8;
        _meter.Register(Cmd, 100);
        _meter.Register(overtaken, 100);
        Send(overtaken);
        _clock.AdvanceMs(2000);
        var young = Send(overtaken);
        var replied = Send();
        _clock.AdvanceMs(500);
        Reply(replied);
        Assert.Equal(2, _meter.DiscardedCount);

        _clock.AdvanceMs(2499);
        _meter.CheckDiscardList();
        Assert.Equal(2, _meter.DiscardedCount);
        Assert.Equal(new[] { (int)Cmd, 500, 1 }, _meter.GetRttList());

        // Five seconds after the oldest was sent: it gives up on that one only.
        _clock.AdvanceMs(1);
        _meter.CheckDiscardList();
        Assert.Equal(1, _meter.DiscardedCount);
        Assert.Equal(new[] { (int)Cmd, 500, 1, overtaken, 5000, 1 }, _meter.GetRttList());

        _clock.AdvanceMs(1000);
        Reply(young);
        Assert.Equal(0, _meter.DiscardedCount);
        Assert.Equal(new[] { (int)Cmd, 500, 1, overtaken, 4500, 2 }, _meter.GetRttList());
    }

    [Fact]
    public void A_full_ring_logs_and_samples_nothing_until_a_reply_frees_it_and_positions_wrap()
    {
        _meter.Register(Cmd, 100);
        OutputPacket? last = null;
        for (int i = 0; i < NetRTT.List_Size; i++)
        {
            last = Send();
        }
        Assert.Equal(NetRTT.List_Size, _meter.AwaitingCount);

        using (var log = EngineLog.Capture())
        {
            var refused = Send();
            Assert.True(log.Contains(LogType.Error, "NetRTT循环队列满了"));
            Assert.Equal(0, refused.time);
        }
        Assert.Equal(NetRTT.List_Size, _meter.AwaitingCount);

        _clock.AdvanceMs(4);
        Reply(last!);
        Assert.Equal(0, _meter.AwaitingCount);
        Assert.Equal(0, _meter.OldestPosition);
        Assert.Equal(NetRTT.List_Size - 1, _meter.DiscardedCount);

        var next = Send();
        _clock.AdvanceMs(6);
        Reply(next);
        Assert.Equal(new[] { (int)Cmd, 5, 2 }, _meter.GetRttList());
    }

    [Fact]
    public void A_new_connection_drops_the_samples_and_keeps_the_registrations()
    {
        _meter.Register(Cmd, 100);
        Send();
        RoundTrip(9);
        Assert.Equal(1, _meter.DiscardedCount);

        _tcp.TcpConnectHandler!(string.Empty);

        Assert.Equal(0, _meter.AwaitingCount);
        Assert.Equal(0, _meter.DiscardedCount);
        Assert.Empty(_meter.GetRttList());
        RoundTrip(11);
        Assert.Equal(new[] { (int)Cmd, 11, 1 }, _meter.GetRttList());
    }

    [Fact]
    public void Enabling_twice_attaches_once_and_disabling_detaches_and_forgets_the_registrations()
    {
        _meter.Register(Cmd, 100);
        _meter.Enable();
        Send();
        Assert.Equal(1, _meter.AwaitingCount);

        _meter.Disable();
        Assert.False(_meter.IsEnabled);
        Assert.Null(_tcp.SendTcpHanler);
        Assert.Null(_tcp.ReceiveTcpHanler);
        Assert.Null(_tcp.TcpConnectHandler);
        Assert.Equal(0, _meter.AwaitingCount);

        _meter.Enable();
        Send();
        Assert.Equal(0, _meter.AwaitingCount);
    }

    [Fact]
    public void A_command_registers_once_and_unregistering_stops_its_sampling()
    {
        _meter.Register(Cmd, 100);

        Assert.Throws<InvalidOperationException>(() => _meter.Register(Cmd, 50));

        _meter.Unregister(Cmd);
        Send();
        Assert.Equal(0, _meter.AwaitingCount);
        _meter.Register(Cmd, 100);
        Send();
        Assert.Equal(1, _meter.AwaitingCount);
    }

    [Fact]
    public void A_reply_just_after_the_index_counter_wraps_matches_in_sending_order()
    {
        _meter.Register(Cmd, 100);
        int saved = OutputPacket.s_indexid;
        OutputPacket.s_indexid = int.MaxValue - 2;
        Send();
        Send();
        var wrapped = Send();
        OutputPacket.s_indexid = saved;
        Assert.Equal(10000, wrapped.IndexID);

        _clock.AdvanceMs(7);
        Reply(wrapped);

        Assert.Equal(new[] { (int)Cmd, 7, 1 }, _meter.GetRttList());
        Assert.Equal(2, _meter.DiscardedCount);
    }

    [Theory]
    [InlineData(10002, 10001, true)]
    [InlineData(10001, 10002, false)]
    [InlineData(10001, 10001, false)]
    [InlineData(10000, int.MaxValue, true)]
    [InlineData(int.MaxValue, 10000, false)]
    [InlineData(10005, 1, true)]
    public void Sending_order_is_read_around_the_counter_wrap(int sentId, int replyId, bool later)
    {
        Assert.Equal(later, NetRTT.SentLater(sentId, replyId));
    }
}
