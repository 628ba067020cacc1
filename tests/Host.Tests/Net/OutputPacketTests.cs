using Norvale.TCP;

namespace Host.Tests.Net;

public sealed class OutputPacketTests
{
    [Fact]
    public void An_empty_packet_gives_the_fourteen_byte_frame()
    {
        OutputPacket.s_indexid = 10000;
        var packet = new OutputPacket(7, 0, OutputPacket.DefaultPacketSize);

        Assert.Equal("0A 00 00 00 07 00 11 27 00 00 00 00 00 00", Hex.Text(packet.BufferData));
        Assert.Equal(14, packet.PacketLength);
        Assert.Equal(8192, packet.Body!.Length);
    }

    [Fact]
    public void The_frame_carries_head_fields_little_endian_and_the_body_alone()
    {
        OutputPacket.s_indexid = 0x01020304 - 1;
        var packet = new OutputPacket(0xA1B2, 1, new byte[] { 0xAA, 0xBB, 0xCC }, 3 + 28) { ErrorCode = -2 };

        Assert.Equal(3, packet.BodyLength);
        Assert.Equal(17, packet.PacketLength);
        Assert.Equal("0D 00 00 00 B2 A1 04 03 02 01 01 00 FE FF AA BB CC", Hex.Text(packet.BufferData));
        // The body handle is the whole working buffer, trailing zeros included.
        Assert.Equal(31, packet.Body!.Length);
    }

    [Fact]
    public void The_frame_is_built_anew_on_each_read_and_command_id_0_has_none()
    {
        var packet = new OutputPacket(9, 0, 16);
        Assert.NotSame(packet.BufferData, packet.BufferData);
        Assert.Null(new OutputPacket(0, 0, 16).BufferData);
    }

    [Theory]
    [InlineData(10000, 10001, 10002)]
    [InlineData(2147483646, 2147483647, 10000)]
    [InlineData(2147483647, 10000, 10001)]
    public void Index_ids_count_up_from_10001_and_wrap_to_10000(int counter, int first, int second)
    {
        OutputPacket.s_indexid = counter;
        Assert.Equal(first, new OutputPacket(1, 0, 0).IndexID);
        Assert.Equal(second, new OutputPacket(1, 0, 0).IndexID);
    }

    [Theory]
    [InlineData("byte", "7F")]
    [InlineData("short", "12 34")]
    [InlineData("int", "00 00 00 01")]
    [InlineData("uint", "FF FF FF FE")]
    [InlineData("long", "01 02 03 04 05 06 07 08")]
    [InlineData("string", "00 00 00 02 C3 A9")]
    [InlineData("empty string", "00 00 00 00")]
    [InlineData("buffer", "0A 0B")]
    public void Writers_append_big_endian_values(string writer, string expected)
    {
        var packet = new OutputPacket(1, 0, 16);
        Write(packet, writer);

        int length = Hex.Bytes(expected).Length;
        Assert.Equal(length, packet.BodyLength);
        Assert.Equal(expected, Hex.Text(packet.Body.AsSpan(0, length)));
        Assert.Equal(expected, Hex.Text(packet.BufferData.AsSpan(14)));
    }

    [Theory]
    [InlineData("byte", 0)]
    [InlineData("short", 1)]
    [InlineData("int", 3)]
    [InlineData("long", 7)]
    [InlineData("string", 5)]
    [InlineData("buffer", 1)]
    public void Writers_past_the_capacity_fail_and_leave_the_body_as_it_was(string writer, int capacity)
    {
        var packet = new OutputPacket(1, 0, capacity);

        Assert.Throws<InvalidOperationException>(() => Write(packet, writer));
        Assert.Equal(0, packet.BodyLength);
    }

    [Fact]
    public void Writers_append_after_a_body_given_at_construction()
    {
        var packet = new OutputPacket(1, 0, new byte[] { 1, 2 }, 6);
        packet.WriteInt(3);

        Assert.Equal("01 02 00 00 00 03", Hex.Text(packet.Body));
        Assert.Throws<InvalidOperationException>(() => packet.WriteByte(0));
    }

    [Fact]
    public void A_working_buffer_smaller_than_its_body_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new OutputPacket(1, 0, new byte[4], 3));
    }

    static void Write(OutputPacket packet, string writer)
    {
        switch (writer)
        {
            case "byte":
                packet.WriteByte(0x7F);
                break;
            case "short":
                packet.WriteShort(0x1234);
                break;
            case "int":
                packet.WriteInt(1);
                break;
            case "uint":
                packet.WriteUint(0xFFFFFFFE);
                break;
            case "long":
                packet.WriteLong(0x0102030405060708);
                break;
            case "string":
                packet.WriteString("\u00E9");
                break;
            case "empty string":
                packet.WriteString(string.Empty);
                break;
            case "buffer":
                packet.WriteByteBuffer(new byte[] { 0x0A, 0x0B, 0x0C }, 2);
                break;
            default:
                throw new ArgumentException(writer);
        }
    }
}
