using System.Buffers.Binary;

namespace Norvale.TCP;

/// <summary>
/// The wire frame shared by the client and the loopback server: a 4-byte length field counting the
/// bytes after it (body + 10), then command id (uint16), index id (int32), mark code (int16) and
/// error code (int16), then the body. Every head field is little-endian in both directions.
/// </summary>
public static class PacketFrame
{
    public const int LengthFieldSize = 4;

    /// <summary>The head after the length field.</summary>
    public const int HeadSize = 10;

    /// <summary>Length field plus head: a frame is its body plus this.</summary>
    public const int Overhead = LengthFieldSize + HeadSize;

    /// <summary>Mark code of a plain body.</summary>
    public const short PlainMark = 0;

    /// <summary>Mark code of a body encrypted with the body cipher.</summary>
    public const short EncryptedMark = 1;

    /// <summary>Writes one frame into the first body + 14 bytes of <paramref name="destination"/>.</summary>
    public static void Write(Span<byte> destination, ushort commandId, int indexId, short markCode, short errorCode, ReadOnlySpan<byte> body)
    {
        int size = body.Length + Overhead;
        if (destination.Length < size)
        {
            throw new ArgumentException("The frame needs " + size + " bytes; the destination has " + destination.Length + ".", nameof(destination));
        }
        BinaryPrimitives.WriteInt32LittleEndian(destination, body.Length + HeadSize);
        BinaryPrimitives.WriteUInt16LittleEndian(destination.Slice(4), commandId);
        BinaryPrimitives.WriteInt32LittleEndian(destination.Slice(6), indexId);
        BinaryPrimitives.WriteInt16LittleEndian(destination.Slice(10), markCode);
        BinaryPrimitives.WriteInt16LittleEndian(destination.Slice(12), errorCode);
        body.CopyTo(destination.Slice(Overhead));
    }

    /// <summary>A new array holding one whole frame, length field included.</summary>
    public static byte[] Build(ushort commandId, int indexId, short markCode, short errorCode, ReadOnlySpan<byte> body)
    {
        var frame = new byte[body.Length + Overhead];
        Write(frame, commandId, indexId, markCode, errorCode, body);
        return frame;
    }

    /// <summary>The length field at the start of a frame: the number of bytes that follow it.</summary>
    public static int ReadLengthField(ReadOnlySpan<byte> frame) => BinaryPrimitives.ReadInt32LittleEndian(frame);

    /// <summary>A bare length field, for writing frames whose length does not match their content.</summary>
    public static byte[] LengthField(int value)
    {
        var field = new byte[LengthFieldSize];
        BinaryPrimitives.WriteInt32LittleEndian(field, value);
        return field;
    }
}
