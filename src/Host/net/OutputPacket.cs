using System.Buffers.Binary;
using System.Text;

namespace Norvale.TCP;

/// <summary>
/// A packet to send. It takes the next index id when it is built, not when it is sent, so ids follow
/// creation order. The body writers put numbers in big-endian order, unlike the little-endian head:
/// the server reads them that way.
/// </summary>
public sealed class OutputPacket : Packet
{
    /// <summary>The working-buffer capacity of a packet that starts without a body.</summary>
    public const int DefaultPacketSize = 8192;

    const int FirstIndexId = 10000;

    /// <summary>Process-wide; the first packet takes 10001. Never reset by a connect or a disconnect.</summary>
    internal static int s_indexid = FirstIndexId;

    /// <summary>When the packet was sent, in ticks of 100 ns; written only by the round-trip meter.</summary>
    public long time;

    public OutputPacket(ushort cmdId, short mark, int size)
    {
        if (size < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "The working buffer cannot have a negative size.");
        }
        m_iCmdId = cmdId;
        m_iMarkCode = mark;
        m_iIndexId = GetNextIndexID();
        m_pBuffer = new byte[size];
    }

    /// <summary>A packet whose working buffer of <paramref name="size"/> bytes starts with <paramref name="body"/>.</summary>
    public OutputPacket(ushort cmdId, short mark, byte[] body, int size)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (size < body.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "The working buffer must hold the " + body.Length + "-byte body.");
        }
        m_iCmdId = cmdId;
        m_iMarkCode = mark;
        m_iIndexId = GetNextIndexID();
        var buffer = new byte[size];
        Buffer.BlockCopy(body, 0, buffer, 0, body.Length);
        m_pBuffer = buffer;
        m_iBodyLen = body.Length;
        m_iBufferIdx = body.Length;
    }

    /// <summary>Raises the counter and answers the new value; after the int32 maximum comes 10000.</summary>
    public static int GetNextIndexID()
    {
        while (true)
        {
            int current = Volatile.Read(ref s_indexid);
            int next = current == int.MaxValue ? FirstIndexId : current + 1;
            if (Interlocked.CompareExchange(ref s_indexid, next, current) == current)
            {
                return next;
            }
        }
    }

    /// <summary>The wire frame, built anew on each read; none for command id 0, which is never sent.</summary>
    public byte[]? BufferData => m_iCmdId == 0
        ? null
        : PacketFrame.Build(m_iCmdId, m_iIndexId, m_iMarkCode, m_iErrCode, WorkingBuffer().AsSpan(0, m_iBodyLen));

    public void WriteByte(byte b) => Reserve(BYTE_LENGTH)[0] = b;

    public void WriteShort(short s) => BinaryPrimitives.WriteInt16BigEndian(Reserve(SHORT_LENGTH), s);

    public void WriteInt(int i) => BinaryPrimitives.WriteInt32BigEndian(Reserve(INT_LENGTH), i);

    public void WriteUint(uint i) => BinaryPrimitives.WriteUInt32BigEndian(Reserve(INT_LENGTH), i);

    public void WriteLong(long l) => BinaryPrimitives.WriteInt64BigEndian(Reserve(LONG_LENGTH), l);

    /// <summary>An int32 big-endian count of UTF-8 bytes, then the bytes, no terminator.</summary>
    public void WriteString(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        int count = Encoding.UTF8.GetByteCount(str);
        EnsureRoom(INT_LENGTH + count);
        WriteInt(count);
        Encoding.UTF8.GetBytes(str, Reserve(count));
    }

    /// <summary>The first <paramref name="size"/> bytes of <paramref name="array"/>.</summary>
    public void WriteByteBuffer(byte[] array, int size)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (size < 0 || size > array.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "The array has " + array.Length + " bytes.");
        }
        array.AsSpan(0, size).CopyTo(Reserve(size));
    }

    byte[] WorkingBuffer() => m_pBuffer!;

    void EnsureRoom(int count)
    {
        int capacity = WorkingBuffer().Length;
        if (count > capacity - m_iBufferIdx)
        {
            throw new InvalidOperationException("OutputPacket: " + count + " more bytes do not fit; " + m_iBufferIdx + " of " + capacity + " bytes are used.");
        }
    }

    // The working buffer never grows: a packet is sized once, by whoever builds it.
    Span<byte> Reserve(int count)
    {
        EnsureRoom(count);
        var span = WorkingBuffer().AsSpan(m_iBufferIdx, count);
        m_iBufferIdx += count;
        m_iBodyLen += count;
        return span;
    }
}
