namespace Norvale.TCP;

/// <summary>Blocking reads for the frame reader: a stream that fails counts as a stream that ended.</summary>
public static class NetworkStreamExtensions
{
    /// <summary>One read call; an input/output error of the stream counts as 0 bytes read.</summary>
    public static int ReadSafely(this Stream stream, byte[] buffer, int offset, int size)
    {
        try
        {
            return stream.Read(buffer, offset, size);
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Fills <paramref name="buffer"/> from offset 0 with exactly <paramref name="amount"/> bytes;
    /// false as soon as one read gives nothing (the peer closed or the stream failed), true at once
    /// when there is nothing to read.
    /// </summary>
    public static bool ReadExactly(Stream stream, byte[] buffer, int amount)
    {
        int read = 0;
        while (read < amount)
        {
            int got = ReadSafely(stream, buffer, read, amount - read);
            if (got <= 0)
            {
                return false;
            }
            read += got;
        }
        return true;
    }
}
