using System.Runtime.InteropServices;

namespace Platform.Engine;

/// <summary>
/// Writes that survive a crash or a power loss whole or not at all: the bytes go to a temporary
/// file beside the target, are flushed to the disk, and the temporary file is renamed over the
/// target; then the folder itself is flushed, so the rename is on the disk too. A reader therefore
/// sees the old file or the new one, never half of either.
/// </summary>
public static class DurableFile
{
    /// <summary>What a temporary file beside its target is called: the target's name and this.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>Replaces (or creates) the file with these bytes, creating its folder when missing.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        var temporary = path + TemporarySuffix;
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            Commit(temporary, path);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Moves a finished temporary file over the target. The caller has flushed the temporary file
    /// (<see cref="FileStream.Flush(bool)"/> with true) before closing it; the folder is flushed here.
    /// </summary>
    public static void Commit(string temporaryPath, string path)
    {
        File.Move(temporaryPath, path, overwrite: true);
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    /// <summary>
    /// Flushes a folder's entries (the names in it) to the disk. Linux needs it: there a rename is
    /// only durable once its folder is synced. Failure is not an error: the data is safe and only the
    /// rename may be lost, which every reader already allows for.
    /// </summary>
    public static void FlushFolder(string? folder)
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

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next write of the same target replaces it.
        }
    }

    [DllImport("libc.so.6", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc.so.6", SetLastError = true)]
    static extern int fsync(int descriptor);

    [DllImport("libc.so.6", SetLastError = true)]
    static extern int close(int descriptor);
}
