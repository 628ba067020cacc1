using Platform.Engine;

namespace Parcelio;

/// <summary>
/// The record of downloaded files whose hash has been checked ("checked-files.json" in the download
/// folder): a file counts as checked while its length and modification time are what they were at
/// the check, so a start does not hash every bundle again, yet a file changed since (or one that
/// was never checked, such as a file torn by a power loss) is hashed before it is trusted. Workers
/// record the files they fetch and the main thread the ones it hashes, so every use takes the lock.
/// </summary>
public static class CheckedFiles
{
    public const string FileName = "checked-files.json";

    static readonly object s_gate = new();
    static string? s_folder;
    static Dictionary<string, CheckedFile> s_entries = new(StringComparer.Ordinal);

    /// <summary>Whether the file of the download folder was checked against this hash and has not changed since.</summary>
    public static bool IsChecked(string name, FileInfo file, string hash, bool header)
    {
        if (string.IsNullOrEmpty(hash) || !file.Exists)
        {
            return false;
        }
        lock (s_gate)
        {
            return Entries().TryGetValue(name, out var entry)
                && entry.size == file.Length
                && entry.modified == file.LastWriteTimeUtc.Ticks
                && entry.header == header
                && string.Equals(entry.hash, hash, StringComparison.OrdinalIgnoreCase);
        }
    }

    /// <summary>
    /// Records that the file matched the hash. <paramref name="checkedState"/> is the file as it was
    /// measured before it was hashed; a file that changed while it was hashed is not recorded. A
    /// failure to save only costs a later hash.
    /// </summary>
    public static void Record(string name, FileInfo checkedState, string hash, bool header)
    {
        if (string.IsNullOrEmpty(hash) || !checkedState.Exists)
        {
            return;
        }
        long size = checkedState.Length;
        long modified = checkedState.LastWriteTimeUtc.Ticks;
        var now = new FileInfo(checkedState.FullName);
        if (!now.Exists || now.Length != size || now.LastWriteTimeUtc.Ticks != modified)
        {
            return;
        }
        lock (s_gate)
        {
            Entries()[name] = new CheckedFile { size = size, modified = modified, hash = hash, header = header };
            Save();
        }
    }

    /// <summary>Forgets a file (deleted, or found not to match).</summary>
    public static void Forget(string name)
    {
        lock (s_gate)
        {
            if (Entries().Remove(name))
            {
                Save();
            }
        }
    }

    /// <summary>Drops what is in memory; the next use reads the record of the download folder then in use.</summary>
    internal static void Reset()
    {
        lock (s_gate)
        {
            s_folder = null;
            s_entries = new Dictionary<string, CheckedFile>(StringComparer.Ordinal);
        }
    }

    /// <summary>The entries of the current download folder, read when the folder changed. Called under the lock.</summary>
    static Dictionary<string, CheckedFile> Entries()
    {
        var folder = Downloader.DownloadDataPath;
        if (s_folder == folder)
        {
            return s_entries;
        }
        s_folder = folder;
        s_entries = new Dictionary<string, CheckedFile>(StringComparer.Ordinal);
        var path = Path.Combine(folder, FileName);
        // A record that cannot be read is only a record: without it every file is hashed again.
        if (JsonFile.Read(path, out Dictionary<string, CheckedFile> read) == JsonReadResult.Loaded)
        {
            foreach (var (name, entry) in read)
            {
                if (entry is not null)
                {
                    s_entries[name] = entry;
                }
            }
        }
        return s_entries;
    }

    static void Save()
    {
        try
        {
            AtomicFile.WriteAllBytes(Path.Combine(s_folder!, FileName), JsonFile.Serialize(s_entries), flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FrameworkLog.Warning($"Unable to save the record of checked files: {e.Message}");
        }
    }
}
