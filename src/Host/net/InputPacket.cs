using System.Buffers.Binary;
using System.Text;
using Platform.Scripting;

namespace Norvale.TCP;

/// <summary>
/// A received packet. The head is read little-endian; so are the body readers, which is not the order
/// <see cref="OutputPacket"/>'s writers use: the two never read each other's output. The mark code
/// is parsed and left alone: a body that arrives marked as encrypted is handed on as it came.
/// </summary>
[ScriptVisible]
public sealed class InputPacket : Packet
{
    /// <summary>The body as a stream, for packets built with <c>isProtoBuf</c>; none otherwise.</summary>
    [ScriptHidden]
    public MemoryStream? memBuffer;

    /// <summary>
    /// A packet around a body that came without a head. Its body length stays 0 whatever
    /// <paramref name="input"/> holds, so <see cref="Packet.BodyLength"/> and
    /// <see cref="Packet.PacketLength"/> describe an empty body; the readers still read <paramref name="input"/>.
    /// </summary>
    public InputPacket(ushort id, byte[] input)
    {
        m_iCmdId = id;
        m_pBuffer = input;
    }

    /// <summary>A whole frame, length field included: the head sits at 4, 6, 10 and 12, the body at 14.</summary>
    public InputPacket(byte[] input, bool isProtoBuf)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.Length < PacketFrame.Overhead)
        {
            throw new ArgumentException("InputPacket: a frame needs at least " + PacketFrame.Overhead + " bytes; got " + input.Length + ".", nameof(input));
        }
        int length = PacketFrame.ReadLengthField(input);
        if (length < HEAD_LENGTH || length > input.Length - PACK_LENGTH)
        {
            throw new ArgumentException("InputPacket: length field " + length + " does not fit a " + input.Length + "-byte frame.", nameof(input));
        }
        Parse(input.AsSpan(PACK_LENGTH, length), isProtoBuf);
    }

    /// <summary>
    /// A frame as the transport delivers it, without its length field, of <paramref name="lenth"/>
    /// bytes: the head sits at 0, 2, 6 and 8, the body at 10.
    /// </summary>
    public InputPacket(byte[] input, int lenth, bool isProtoBuf)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (lenth < HEAD_LENGTH || lenth > input.Length)
        {
            throw new ArgumentException("InputPacket: a delivered frame of " + lenth + " bytes cannot hold the " + HEAD_LENGTH + "-byte head (array of " + input.Length + ").", nameof(lenth));
        }
        Parse(input.AsSpan(0, lenth), isProtoBuf);
    }

    public byte ReadByte() => Take(BYTE_LENGTH)[0];

    public short ReadShort() => BinaryPrimitives.ReadInt16LittleEndian(Take(SHORT_LENGTH));

    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(INT_LENGTH));

    public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(Take(LONG_LENGTH));

    /// <summary>An int32 little-endian count, then that many bytes of UTF-8.</summary>
    public string ReadString()
    {
        int count = BinaryPrimitives.ReadInt32LittleEndian(Peek(INT_LENGTH));
        // The count comes from the server: it is checked against what is left before it sizes anything.
        if (count < 0 || count > Left - INT_LENGTH)
        {
            throw TooFewBytes(count, Left - INT_LENGTH);
        }
        m_iBufferIdx += INT_LENGTH;
        return Encoding.UTF8.GetString(Take(count));
    }

    /// <summary>A new array of the next <paramref name="size"/> bytes.</summary>
    public byte[] ReadByteBuffer(int size)
    {
        return Take(size).ToArray();
    }

    // Head from the delivered layout (offsets 0, 2, 6, 8); the body is copied out, so the packet
    // never holds on to the frame it came from.
    void Parse(ReadOnlySpan<byte> frame, bool isProtoBuf)
    {
        m_iBodyLen = frame.Length - HEAD_LENGTH;
        m_iCmdId = BinaryPrimitives.ReadUInt16LittleEndian(frame);
        m_iIndexId = BinaryPrimitives.ReadInt32LittleEndian(frame.Slice(2));
        m_iMarkCode = BinaryPrimitives.ReadInt16LittleEndian(frame.Slice(6));
        m_iErrCode = BinaryPrimitives.ReadInt16LittleEndian(frame.Slice(8));
        var body = frame.Slice(HEAD_LENGTH);
        if (isProtoBuf)
        {
            var stream = new MemoryStream(body.Length);
            stream.Write(body);
            stream.Position = 0;
            memBuffer = stream;
        }
        else
        {
            m_pBuffer = body.ToArray();
        }
    }

    int Left => (m_pBuffer?.Length ?? 0) - m_iBufferIdx;

    static EndOfStreamException TooFewBytes(int wanted, int left) =>
        new("InputPacket: too few bytes left: " + wanted + " wanted, " + left + " left.");

    ReadOnlySpan<byte> Peek(int count)
    {
        if (count < 0 || count > Left)
        {
            throw TooFewBytes(count, Left);
        }
        return m_pBuffer.AsSpan(m_iBufferIdx, count);
    }

    ReadOnlySpan<byte> Take(int count)
    {
        var span = Peek(count);
        m_iBufferIdx += count;
        return span;
    }
}
