using System.IO.Compression;
using Host.App;
using Host.Bridges;
using Platform.Android;
using Platform.Engine;

namespace Host.Content;

/// <summary>
/// Zip packing and unpacking for the content layer. Archives are written at the smallest size
/// (level 9), each entry dated with the local time; ".meta" and ".DS_Store" files are left out.
/// Entry names are always relative ("a/b.txt", never "/a/b.txt"), when packing and when unpacking,
/// so what this packs it unpacks. Unpacking needs 100 MiB free, refuses any entry that would land
/// outside the target folder (zip-slip) and stops when the archive expands past the free space it
/// found. Every folder and file named here must lie in the data or cache folder. Not visible to the
/// scripts; main thread only.
/// </summary>
public static class ZipUtils
{
    /// <summary>The free space an unpacking needs before it writes anything (100 MiB).</summary>
    public const long MinFreeBytes = 104857600;

    const int PackBlockBytes = 4096;
    const int UnpackBlockBytes = 2048;

    /// <summary>Free bytes of the drive holding a folder (tests give their own).</summary>
    internal static Func<string, long> FreeSpaceOf { get; set; } = AndroidLayer.FreeBytes;

    /// <summary>
    /// One archive per file directly in <paramref name="inDic"/> (or of <paramref name="inDic"/> itself
    /// when it is a file), written to <paramref name="outDic"/> under the file's name with its
    /// extension replaced by ".zip" (added when it has none); each holds one entry, the file's name.
    /// </summary>
    public static void CompressFileGZipToMultiFile(string inDic, string outDic)
    {
        try
        {
            var input = ScriptPaths.Resolve(inDic);
            var output = ScriptPaths.Resolve(outDic);
            Directory.CreateDirectory(output);
            string[] files = File.Exists(input) ? [input] : Directory.GetFiles(input);
            for (int i = 0; i < files.Length; i++)
            {
                if (Skipped(files[i]))
                {
                    continue;
                }
                var name = Path.GetFileName(files[i]);
                // Only the file name's own extension changes: a folder named "x.txt.d" stays as it is.
                WriteArchive(Path.Combine(output, Path.ChangeExtension(name, ".zip")), [(files[i], name)]);
            }
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            Logger.Error(string.Format("Exception during processing {0}", e));
        }
    }

    /// <summary>The files directly in <paramref name="inDic"/>, named relative to it, into one archive.</summary>
    public static void CompressFileGZip(string inDic, string outFile)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(ScriptPaths.Resolve(inDic));
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            Logger.Error(string.Format("Exception during processing {0}", e));
            return;
        }
        CompressFileGZip(Path.GetFullPath(inDic), files, outFile);
    }

    /// <summary>One file into one archive, named by its path with <paramref name="prefix"/> taken out.</summary>
    public static void CompressSingleFileGZip(string prefix, string inFile, string outFile) =>
        CompressFileGZip(prefix, [inFile], outFile);

    /// <summary>The listed files into one archive, each named by its path with every occurrence of <paramref name="prefix"/> taken out.</summary>
    public static void CompressFileGZip(string prefix, string[] filenames, string outFile)
    {
        ArgumentNullException.ThrowIfNull(filenames);
        try
        {
            var entries = new List<(string File, string Name)>();
            for (int i = 0; i < filenames.Length; i++)
            {
                if (!Skipped(filenames[i]))
                {
                    entries.Add((ScriptPaths.Resolve(filenames[i]), EntryName(filenames[i], prefix)));
                }
            }
            WriteArchive(ScriptPaths.Resolve(outFile), entries);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            Logger.Error(string.Format("Exception during processing {0}", e));
        }
    }

    /// <summary>Unpacks the archive file into the folder.</summary>
    public static DecompressReturnCode DecompressFileGZip(string inputPath, string outputDirPath)
    {
        FileStream input;
        try
        {
            input = new FileStream(ScriptPaths.Resolve(inputPath), FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            return Failed(outputDirPath, e);
        }
        using (input)
        {
            return DecompressFileGZip(input, outputDirPath);
        }
    }

    /// <summary>Unpacks the archive held in the bytes into the folder.</summary>
    public static DecompressReturnCode DecompressFileGZipBytes(byte[] buffer, string outputDirpath)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        using var input = new MemoryStream(buffer, writable: false);
        return DecompressFileGZip(input, outputDirpath);
    }

    /// <summary>
    /// Unpacks the archive read from the stream into the folder, in archive order: a folder entry
    /// makes its folder, a file entry replaces any file of its name. Files written before a failure stay.
    /// </summary>
    public static DecompressReturnCode DecompressFileGZip(Stream inputStream, string outputDirPath)
    {
        ArgumentNullException.ThrowIfNull(inputStream);
        try
        {
            var outDir = Path.TrimEndingDirectorySeparator(ScriptPaths.Resolve(outputDirPath));
            using var zip = new ZipArchive(inputStream, ZipArchiveMode.Read, leaveOpen: true);
            long free = FreeSpaceOf(outDir);
            if (free < MinFreeBytes)
            {
                return DecompressReturnCode.SpaceNotEnough;
            }
            long left = free;
            var entries = zip.Entries;
            for (int i = 0; i < entries.Count; i++)
            {
                if (!Extract(entries[i], outDir, ref left))
                {
                    Logger.Error("Zip entry '" + entries[i].FullName + "' lies outside " + outputDirPath + "; unpacking stopped.");
                    return DecompressReturnCode.FileError;
                }
            }
            return DecompressReturnCode.OK;
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            return Failed(outputDirPath, e);
        }
    }

    /// <summary>Unpacks every "*.zip" directly in the folder, in listing order; the first result other than OK is answered and the rest are left.</summary>
    public static DecompressReturnCode DecompressFileByDirGZip(string inputDir, string outputDirPath)
    {
        string[] archives;
        try
        {
            archives = Directory.GetFiles(ScriptPaths.Resolve(inputDir), "*.zip");
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            return Failed(outputDirPath, e);
        }
        for (int i = 0; i < archives.Length; i++)
        {
            var result = DecompressFileGZip(archives[i], outputDirPath);
            if (result != DecompressReturnCode.OK)
            {
                return result;
            }
        }
        return DecompressReturnCode.OK;
    }

    /// <summary>The name an entry is packed under: the path without the prefix, with "/" separators and no leading one.</summary>
    internal static string EntryName(string path, string prefix)
    {
        var name = string.IsNullOrEmpty(prefix) ? path : path.Replace(prefix, string.Empty, StringComparison.Ordinal);
        return name.Replace('\\', '/').TrimStart('/');
    }

    // False when the entry would land outside the folder: a name with "..", or one that a
    // symbolic link already in the folder would lead out.
    static bool Extract(ZipArchiveEntry entry, string outDir, ref long left)
    {
        var name = entry.FullName.Replace('\\', '/').TrimStart('/');
        if (name.Length == 0)
        {
            return true;
        }
        var target = Path.GetFullPath(Path.Combine(outDir, name));
        if (!target.StartsWith(outDir + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !PathGuard.Contains(outDir, target))
        {
            return false;
        }
        if (name.EndsWith('/'))
        {
            Directory.CreateDirectory(target);
            return true;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        if (File.Exists(target))
        {
            File.Delete(target);
        }
        using var from = entry.Open();
        using var to = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        var block = new byte[UnpackBlockBytes];
        while (true)
        {
            int n = from.Read(block, 0, block.Length);
            if (n == 0)
            {
                return true;
            }
            // A small archive can claim to expand to any size; what it writes is what is counted.
            left -= n;
            if (left < 0)
            {
                throw new IOException("The archive expands past the free space of its target folder.");
            }
            to.Write(block, 0, n);
        }
    }

    static void WriteArchive(string archivePath, IReadOnlyList<(string File, string Name)> entries)
    {
        // Written beside and renamed into place: a failed packing leaves no half archive.
        AtomicFile.Write(archivePath, stream =>
        {
            using var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true);
            var now = DateTimeOffset.Now;
            for (int i = 0; i < entries.Count; i++)
            {
                var entry = zip.CreateEntry(entries[i].Name, CompressionLevel.SmallestSize);
                entry.LastWriteTime = now;
                using var from = new FileStream(entries[i].File, FileMode.Open, FileAccess.Read, FileShare.Read);
                using var to = entry.Open();
                from.CopyTo(to, PackBlockBytes);
            }
        });
    }

    static bool Skipped(string path) =>
        path.Contains(".meta", StringComparison.Ordinal) || path.Contains(".DS_Store", StringComparison.Ordinal);

    static DecompressReturnCode Failed(string outputDirPath, Exception e)
    {
        BuglyToolkit.ReportException("ZipError", "outputDirPath = " + outputDirPath, e.ToString());
        Logger.Error(e.ToString());
        return DecompressReturnCode.FileError;
    }

    static bool IsFileFailure(Exception e) =>
        e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or NotSupportedException;
}
