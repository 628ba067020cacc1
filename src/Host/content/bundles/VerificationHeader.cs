using System.Buffers.Binary;
using System.Text;

namespace Parcelio;

/// <summary>
/// The header in front of a bundle file when encryption is on: the MD5 of the rest of the file as a
/// length-prefixed text (a 7-bit variable-length byte count, then UTF-8, as .NET's
/// BinaryWriter.Write(string) writes it), then the whole file's length, header included, as a
/// little-endian signed 64-bit number.
/// </summary>
public static class VerificationHeader
{
    // An MD5 in hex is 32 bytes; anything much longer means the file does not start with a header.
    public const int MaxHashBytes = 128;

    /// <summary>The header's bytes.</summary>
    public static byte[] Create(string hash, long size)
    {
        ArgumentNullException.ThrowIfNull(hash);
        int textLength = Encoding.UTF8.GetByteCount(hash);
        if (textLength > MaxHashBytes)
        {
            throw new ArgumentException("The hash is too long for a verification header.", nameof(hash));
        }
        var bytes = new byte[LengthOf(textLength)];
        int at = 0;
        uint count = (uint)textLength;
        while (count >= 0x80)
        {
            bytes[at++] = (byte)(count | 0x80);
            count >>= 7;
        }
        bytes[at++] = (byte)count;
        at += Encoding.UTF8.GetBytes(hash, bytes.AsSpan(at));
        BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(at), size);
        return bytes;
    }

    /// <summary>The length of a header holding <paramref name="hash"/>.</summary>
    public static int GetLength(string hash) => LengthOf(Encoding.UTF8.GetByteCount(hash));

    /// <summary>Reads the header at the stream's position; false when the bytes there cannot be one.</summary>
    public static bool TryRead(Stream stream, out string hash, out long size, out int headerLength)
    {
        hash = string.Empty;
        size = 0;
        headerLength = 0;
        int textLength = 0;
        int shift = 0;
        int prefix = 0;
        while (true)
        {
            int b = stream.ReadByte();
            if (b < 0 || prefix == 5)
            {
                return false;
            }
            prefix++;
            textLength |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                break;
            }
            shift += 7;
        }
        if (textLength < 0 || textLength > MaxHashBytes)
        {
            return false;
        }
        Span<byte> buffer = stackalloc byte[MaxHashBytes + 8];
        var body = buffer[..(textLength + 8)];
        if (stream.ReadAtLeast(body, body.Length, throwOnEndOfStream: false) < body.Length)
        {
            return false;
        }
        try
        {
            hash = new UTF8Encoding(false, true).GetString(body[..textLength]);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        size = BinaryPrimitives.ReadInt64LittleEndian(body[textLength..]);
        headerLength = prefix + textLength + 8;
        return true;
    }

    /// <summary>Reads the header at the start of a file.</summary>
    public static bool TryRead(string path, out string hash, out long size, out int headerLength)
    {
        hash = string.Empty;
        size = 0;
        headerLength = 0;
        if (!File.Exists(path))
        {
            return false;
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 256);
        return TryRead(stream, out hash, out size, out headerLength);
    }

    static int LengthOf(int textLength)
    {
        int prefix = 1;
        for (uint count = (uint)textLength; count >= 0x80; count >>= 7)
        {
            prefix++;
        }
        return prefix + textLength + 8;
    }
}
