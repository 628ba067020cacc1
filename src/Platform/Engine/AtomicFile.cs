using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Platform.Engine;

/// <summary>
/// Replaces a whole file so that a reader, a crash or a kill never sees half of it: the bytes go to
/// a temporary file in the same folder (so the rename stays on one file system), which is then
/// renamed over the target. The temporary's name ends in a random part and is created only if no
/// file has it, so it is never a name a script or a download chose and never overwrites one. A
/// failed write removes its temporary and leaves the target as it was.
/// <para>
/// With <c>flushToDisk</c> the write also survives a power loss whole or not at all: the temporary
/// is flushed to the disk before the rename, and the folder after it, so the rename is on the disk
/// too. Lists, manifests, records and preferences are written so.
/// </para>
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
            Replace(temporary, path, flushToDisk);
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
            Replace(temporary, path, flushToDisk);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Copies <paramref name="source"/> over <paramref name="path"/>.</summary>
    public static void Copy(string source, string path, bool flushToDisk = false)
    {
        using var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read);
        Write(path, input.CopyTo, flushToDisk);
    }

    /// <summary>
    /// Moves a finished file (a download's partial file, flushed to the disk by its writer before it
    /// was closed) over <paramref name="path"/>, and flushes the folder so the rename is durable too.
    /// </summary>
    public static void Commit(string finishedPath, string path) => Replace(finishedPath, path, flushToDisk: true);

    static void Replace(string temporary, string path, bool flushToDisk)
    {
        File.Move(temporary, path, overwrite: true);
        if (flushToDisk)
        {
            FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path)));
        }
    }

    /// <summary>
    /// Flushes a folder's entries (the names in it) to the disk. Linux needs it: there a rename is
    /// only durable once its folder is synced. Failure is not an error: the data is safe and only the
    /// rename may be lost, which every reader already allows for.
    /// </summary>
    static void FlushFolder(string? folder)
    {
        if (string.IsNullOrEmpty(folder) || !OperatingSystem.IsLinux())
        {
            return;
        }
        // .NET cannot open a folder as a file, so the descriptor comes from libc. O_RDONLY is 0 on
        // every Linux architecture, unlike O_DIRECTORY.
        int descriptor = open(folder, 0);
        if (descriptor < 0)
        {
            return;
        }
        fsync(descriptor);
        close(descriptor);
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

    [DllImport("libc.so.6", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc.so.6", SetLastError = true)]
    static extern int fsync(int descriptor);

    [DllImport("libc.so.6", SetLastError = true)]
    static extern int close(int descriptor);
}
