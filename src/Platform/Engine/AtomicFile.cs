using System.Security.Cryptography;

namespace Platform.Engine;

/// <summary>
/// Replaces a whole file so that a reader, a crash or a kill never sees half of it: the bytes go to
/// a temporary file in the same folder (so the rename stays on one file system), which is then
/// renamed over the target. The temporary's name ends in a random part and is created only if no
/// file has it, so it is never a name a script or a download chose and never overwrites one. A
/// failed write removes its temporary and leaves the target as it was.
/// </summary>
public static class AtomicFile
{
    // Taken names are retried; a clash of 64 random bits three times running means something else is wrong.
    const int NameAttempts = 3;

    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>, creating its folder.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = false)
    {
        var temporary = CreateTemporary(path, out var stream);
        try
        {
            using (stream)
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Lets <paramref name="write"/> fill the temporary stream, then puts it in place of <paramref name="path"/>.</summary>
    public static void Write(string path, Action<Stream> write, bool flushToDisk = false)
    {
        ArgumentNullException.ThrowIfNull(write);
        var temporary = CreateTemporary(path, out var stream);
        try
        {
            using (stream)
            {
                write(stream);
                stream.Flush(flushToDisk);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Copies <paramref name="source"/> over <paramref name="path"/>.</summary>
    public static void Copy(string source, string path)
    {
        using var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read);
        Write(path, input.CopyTo);
    }

    static string CreateTemporary(string path, out FileStream stream)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        for (int attempt = 1; ; attempt++)
        {
            var temporary = full + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)) + ".tmp";
            try
            {
                stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                return temporary;
            }
            catch (IOException) when (attempt < NameAttempts && File.Exists(temporary))
            {
            }
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write has already failed; a stray temporary is the smaller problem.
        }
    }
}
