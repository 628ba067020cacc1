using Norvale.TCP;

namespace Host.Tests.Net;

public sealed class InputPacketTests
{
    // Head as delivered (no length field): command 0x0107, index 10001, mark 1, error -3.
    const string DeliveredHead = "07 01 11 27 00 00 01 00 FD FF";

    [Fact]
    public void A_delivered_frame_gives_its_head_and_a_copy_of_its_body()
    {
        var frame = Hex.Bytes(DeliveredHead + " AA BB CC");
        var packet = new InputPacket(frame, frame.Length, false);

        Assert.Equal((ushort)0x0107, packet.CommandID);
        Assert.Equal(10001, packet.IndexID);
        Assert.Equal((short)1, packet.MarkCode);
        Assert.Equal((short)-3, packet.ErrorCode);
        Assert.Equal(3, packet.BodyLength);
        Assert.Equal(17, packet.PacketLength);
        // A mark-1 body is handed on as it came; nothing decrypts it.
        Assert.Equal("AA BB CC", Hex.Text(packet.Body));
        frame[10] = 0;
        Assert.Equal(0xAA, packet.Body![0]);
    }

    [Fact]
    public void A_whole_frame_reads_its_head_after_the_length_field()
    {
        var frame = PacketFrame.Build(0x0107, 10001, 1, -3, new byte[] { 0xAA, 0xBB, 0xCC });
        var packet = new InputPacket(frame, false);

        Assert.Equal((ushort)0x0107, packet.CommandID);
        Assert.Equal(10001, packet.IndexID);
        Assert.Equal((short)-3, packet.ErrorCode);
        Assert.Equal("AA BB CC", Hex.Text(packet.Body));
    }

    [Fact]
    public void A_delivered_frame_of_exactly_the_head_has_an_empty_body()
    {
        var packet = new InputPacket(Hex.Bytes(DeliveredHead), 10, false);

        Assert.Equal(0, packet.BodyLength);
        Assert.Empty(packet.Body!);
        Assert.Throws<EndOfStreamException>(() => packet.ReadByte());
    }

    [Theory]
    [InlineData("delivered", "07 01 11 27 00 00 01 00 FD")]
    [InlineData("delivered", "")]
    [InlineData("whole", "0A 00 00 00 07 01 11 27 00 00 01 00 FD")]
    [InlineData("whole", "09 00 00 00 07 01 11 27 00 00 01 00 FD FF")]
    [InlineData("whole", "0B 00 00 00 07 01 11 27 00 00 01 00 FD FF")]
    [InlineData("whole", "FF FF FF FF 07 01 11 27 00 00 01 00 FD FF")]
    public void Frames_too_short_for_their_head_are_refused(string form, string hex)
    {
        var bytes = Hex.Bytes(hex);
        Assert.Throws<ArgumentException>(() => form == "whole" ? new InputPacket(bytes, false) : new InputPacket(bytes, bytes.Length, false));
    }

    [Fact]
    public void A_length_beyond_the_array_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new InputPacket(Hex.Bytes(DeliveredHead), 11, false));
    }

    [Fact]
    public void Stream_mode_puts_the_body_in_a_stream_at_its_start()
    {
        var frame = Hex.Bytes(DeliveredHead + " 01 02");
        var packet = new InputPacket(frame, frame.Length, true);

        Assert.Null(packet.Body);
        Assert.NotNull(packet.memBuffer);
        Assert.Equal(0, packet.memBuffer!.Position);
        Assert.Equal("01 02", Hex.Text(packet.memBuffer.ToArray()));
    }

    [Fact]
    public void A_headless_packet_reads_its_input_but_reports_an_empty_body()
    {
        var packet = new InputPacket(42, Hex.Bytes("05 00 00 00"));

        Assert.Equal((ushort)42, packet.CommandID);
        // The body length of this form stays 0 whatever the input holds.
        Assert.Equal(0, packet.BodyLength);
        Assert.Equal(14, packet.PacketLength);
        Assert.Equal(5, packet.ReadInt());
    }

    [Theory]
    [InlineData("byte", "FE", "254")]
    [InlineData("short", "34 12", "4660")]
    [InlineData("short", "FF FF", "-1")]
    [InlineData("int", "01 00 00 00", "1")]
    [InlineData("long", "08 07 06 05 04 03 02 01", "72623859790382856")]
    [InlineData("string", "02 00 00 00 C3 A9", "\u00E9")]
    [InlineData("string", "00 00 00 00", "")]
    [InlineData("buffer 2", "0A 0B 0C", "0A 0B")]
    public void Readers_take_little_endian_values_and_advance(string reader, string body, string expected)
    {
        var packet = Delivered(body);
        Assert.Equal(expected, Read(packet, reader));
        if (reader == "buffer 2")
        {
            Assert.Equal(0x0C, packet.ReadByte());
        }
        Assert.Throws<EndOfStreamException>(() => packet.ReadByte());
    }

    [Theory]
    [InlineData("byte", "")]
    [InlineData("short", "01")]
    [InlineData("int", "01 02 03")]
    [InlineData("long", "01 02 03 04 05 06 07")]
    [InlineData("string", "03 00 00 00 41 42")]
    [InlineData("string", "FF FF FF FF 41")]
    [InlineData("string", "FF FF FF 7F 41")]
    [InlineData("string", "00 00 00")]
    [InlineData("buffer 2", "01")]
    [InlineData("buffer -1", "01")]
    public void Readers_past_the_body_fail_before_sizing_anything(string reader, string body)
    {
        var packet = Delivered(body);
        long before = GC.GetAllocatedBytesForCurrentThread();

        Assert.Throws<EndOfStreamException>(() => Read(packet, reader));

        // A count taken from the server (up to 2 GiB here) is never allocated.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 * 1024);
    }

    static InputPacket Delivered(string body)
    {
        var frame = Hex.Bytes(DeliveredHead + " " + body);
        return new InputPacket(frame, frame.Length, false);
    }

    static string Read(InputPacket packet, string reader) => reader switch
    {
        "byte" => packet.ReadByte().ToString(),
        "short" => packet.ReadShort().ToString(),
        "int" => packet.ReadInt().ToString(),
        "long" => packet.ReadLong().ToString(),
        "string" => packet.ReadString(),
        "buffer 2" => Hex.Text(packet.ReadByteBuffer(2)),
        "buffer -1" => Hex.Text(packet.ReadByteBuffer(-1)),
        _ => throw new ArgumentException(reader),
    };
}
