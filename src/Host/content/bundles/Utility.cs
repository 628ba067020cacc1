using System.Buffers;
using System.Security.Cryptography;

namespace Parcelio;

/// <summary>The framework's MD5: lower-case hex, two digits a byte, streamed in 32768-byte chunks.</summary>
public static class Utility
{
    public const int HashChunkSize = 32768;

    /// <summary>The MD5 of the whole file; the empty text when there is no such file.</summary>
    public static string ComputeHash(string path)
    {
        if (!File.Exists(path))
        {
            return string.Empty;
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        return ComputeHash(stream);
    }

    /// <summary>The MD5 of the stream from its position to its end.</summary>
    public static string ComputeHash(Stream stream)
    {
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        var buffer = ArrayPool<byte>.Shared.Rent(HashChunkSize);
        try
        {
            int read;
            while ((read = stream.Read(buffer, 0, HashChunkSize)) > 0)
            {
                md5.AppendData(buffer, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        Span<byte> digest = stackalloc byte[16];
        md5.GetHashAndReset(digest);
        return Convert.ToHexStringLower(digest);
    }

    public static string ComputeHash(ReadOnlySpan<byte> bytes)
    {
        Span<byte> digest = stackalloc byte[16];
        MD5.HashData(bytes, digest);
        return Convert.ToHexStringLower(digest);
    }
}
