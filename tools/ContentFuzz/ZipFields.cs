using System.Buffers.Binary;
using System.Text;

namespace ContentFuzz;

/// <summary>
/// Edits of a zip archive's own numbers: the sizes, offsets, counts and name lengths of its local
/// headers, central directory and end record, where a reader decides how much to allocate or where
/// to seek.
/// </summary>
public static class ZipFields
{
    const uint LocalSignature = 0x04034B50;
    const uint CentralSignature = 0x02014B50;
    const uint EndSignature = 0x06054B50;

    // (offset in the record, width) of each number worth changing.
    static readonly (int Offset, int Width)[] s_local = [(6, 2), (8, 2), (14, 4), (18, 4), (22, 4), (26, 2), (28, 2)];
    static readonly (int Offset, int Width)[] s_central = [(10, 2), (16, 4), (20, 4), (24, 4), (28, 2), (30, 2), (32, 2), (34, 2), (42, 4)];
    static readonly (int Offset, int Width)[] s_end = [(4, 2), (6, 2), (8, 2), (10, 2), (12, 4), (16, 4), (20, 2)];

    public static void Apply(byte[] zip, Mutation m)
    {
        var records = Records(zip);
        if (records.Count == 0)
        {
            return;
        }
        var (at, fields) = records[(int)((uint)m.Where % (uint)records.Count)];
        var (offset, width) = fields[(int)((uint)m.Size % (uint)fields.Length)];
        long value = Interesting.Numbers[(int)((uint)m.Value % (uint)Interesting.Numbers.Length)];
        Write(zip, at + offset, width, value);
    }

    /// <summary>Makes the zip claim <paramref name="length"/> uncompressed bytes for the named entry, in both of its headers.</summary>
    public static void ForgeLength(byte[] zip, string entryName, uint length, bool compressedToo)
    {
        var name = Encoding.UTF8.GetBytes(entryName);
        foreach (var (at, fields) in Records(zip))
        {
            if (fields != s_central || at + 46 + name.Length > zip.Length)
            {
                continue;
            }
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(at + 28));
            if (nameLength != name.Length || !zip.AsSpan(at + 46, nameLength).SequenceEqual(name))
            {
                continue;
            }
            Write(zip, at + 24, 4, length);
            long local = BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(at + 42));
            if (local + 30 <= zip.Length)
            {
                Write(zip, (int)local + 22, 4, length);
            }
            if (compressedToo)
            {
                Write(zip, at + 20, 4, length);
                if (local + 30 <= zip.Length)
                {
                    Write(zip, (int)local + 18, 4, length);
                }
            }
        }
    }

    static void Write(byte[] zip, int at, int width, long value)
    {
        if (at < 0 || at + width > zip.Length)
        {
            return;
        }
        if (width == 2)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(zip.AsSpan(at), (ushort)value);
        }
        else
        {
            BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(at), (uint)value);
        }
    }

    static List<(int At, (int Offset, int Width)[] Fields)> Records(byte[] zip)
    {
        var records = new List<(int, (int, int)[])>();
        for (int i = 0; i + 4 <= zip.Length; i++)
        {
            if (zip[i] != 0x50 || zip[i + 1] != 0x4B)
            {
                continue;
            }
            switch (BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(i)))
            {
                case LocalSignature: records.Add((i, s_local)); break;
                case CentralSignature: records.Add((i, s_central)); break;
                case EndSignature: records.Add((i, s_end)); break;
            }
        }
        return records;
    }
}
