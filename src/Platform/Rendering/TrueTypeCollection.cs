using System.Buffers.Binary;

namespace Platform.Rendering;

/// <summary>
/// Turns one face of a TrueType collection (.ttc) into a standalone font file. The rasteriser
/// reads a font from offset 0 only, while a collection starts with its own header and its table
/// offsets count from the start of the collection, so the face's tables are copied out and
/// their offsets rewritten.
/// </summary>
public static class TrueTypeCollection
{
    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && data[0] == (byte)'t' && data[1] == (byte)'t' && data[2] == (byte)'c' && data[3] == (byte)'f';

    /// <summary>The face at <paramref name="index"/> as a font file of its own.</summary>
    /// <exception cref="InvalidDataException">The data is not a well-formed collection.</exception>
    public static byte[] ExtractFace(byte[] data, int index = 0)
    {
        if (!IsCollection(data))
        {
            throw new InvalidDataException("Not a TrueType collection.");
        }
        var span = data.AsSpan();
        int faces = (int)BinaryPrimitives.ReadUInt32BigEndian(span[8..]);
        if (index < 0 || index >= faces || 12 + 4 * faces > data.Length)
        {
            throw new InvalidDataException("The collection has no such face.");
        }
        int face = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(12 + 4 * index)..]);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(span[(face + 4)..]);
        int headerSize = 12 + 16 * tables;
        long total = headerSize;
        for (int t = 0; t < tables; t++)
        {
            int record = face + 12 + 16 * t;
            long length = BinaryPrimitives.ReadUInt32BigEndian(span[(record + 12)..]);
            total += (length + 3) & ~3L;
        }
        var output = new byte[total];
        span.Slice(face, headerSize).CopyTo(output);
        int write = headerSize;
        for (int t = 0; t < tables; t++)
        {
            int record = face + 12 + 16 * t;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(record + 8)..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(record + 12)..]);
            if (offset < 0 || length < 0 || (long)offset + length > data.Length)
            {
                throw new InvalidDataException("A table lies outside the collection.");
            }
            span.Slice(offset, length).CopyTo(output.AsSpan(write));
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(12 + 16 * t + 8), (uint)write);
            write += (length + 3) & ~3;
        }
        return output;
    }
}
