using System.Text;
using Platform.Scripting;

namespace Host.App;

/// <summary>
/// The scripts' log files: lines appended to a file of their choosing below <see cref="RootPath"/>,
/// one file open at a time and every line flushed as it is written; uploads of a whole file or of a
/// byte range as a multipart form; and the file operations around them. Every path is resolved in
/// the data or cache folder (<see cref="ScriptPaths"/>): one outside them is refused, raised to the
/// script by the operations that raise and logged by the uploads, which answer false. The root
/// object closes the open file at shutdown. Static; main thread only.
/// </summary>
[ScriptVisible]
public sealed class GameLogUtil
{
    static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    static FileStream? mLogFile;
    static StreamWriter? mLogWriter;
    static string? mLastFileName = string.Empty;
    static string mRootPath = string.Empty;

    /// <summary>The prefix joined in front of every name given to <see cref="Write"/> and <see cref="GetFileLength"/>, as it is (end it with "/").</summary>
    public static string RootPath
    {
        set => mRootPath = value ?? string.Empty;
    }

    /// <summary>Appends the content and a line break to <see cref="RootPath"/> + <paramref name="file"/>; the line is on disk when this returns.</summary>
    public static void Write(string file, string content)
    {
        if (file != mLastFileName)
        {
            CloseLogFile();
            var full = ScriptPaths.Resolve(mRootPath + file);
            var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            mLogFile = stream;
            mLogWriter = new StreamWriter(stream, s_utf8);
            mLastFileName = file;
        }
        if (mLogWriter is null)
        {
            // The name "" before any file was opened: there is no file to write to.
            return;
        }
        mLogWriter.WriteLine(content);
        mLogWriter.Flush();
    }

    /// <summary>Closes the open file; with none open, nothing happens (the last name stays).</summary>
    public static void CloseLogFile()
    {
        if (mLogFile is null && mLogWriter is null)
        {
            return;
        }
        try
        {
            mLogWriter?.Dispose();
            mLogFile?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Logger.Error(e.Message);
        }
        finally
        {
            mLogFile = null;
            mLogWriter = null;
            mLastFileName = null;
        }
    }

    /// <summary>The length in bytes of <see cref="RootPath"/> + <paramref name="file"/> (the open one's stream length), at most int.MaxValue.</summary>
    public static int GetFileLength(string file)
    {
        long length = mLogFile is not null && file == mLastFileName
            ? mLogFile.Length
            : new FileInfo(ScriptPaths.Resolve(mRootPath + file)).Length;
        return (int)Math.Min(length, int.MaxValue);
    }

    /// <summary>Uploads the whole file under the field name; false when there is no such file (or it is refused).</summary>
    public static bool SendFileToServer(string id, string url, string filepath, string fieldname) =>
        LogUpload.SendFile(id, url, filepath, fieldname, CloseIfOpen);

    /// <summary>Uploads the bytes [start, end) of the file; false, logged, on a range, file or read error.</summary>
    public static bool SendFileSegmentToServer(string id, string url, string filepath, int start, int end, string fieldname) =>
        LogUpload.SendSegment(id, url, filepath, start, end, fieldname, CloseIfOpen);

    public static void FileMove(string oldP, string newP) => File.Move(ScriptPaths.Resolve(oldP), ScriptPaths.Resolve(newP));

    public static void FileDelete(string path) => File.Delete(ScriptPaths.Resolve(path));

    public static bool FileExists(string path) => File.Exists(ScriptPaths.Resolve(path));

    /// <summary>Creates the folder and any missing folder above it.</summary>
    public static void DirectoryCreate(string path) => Directory.CreateDirectory(ScriptPaths.Resolve(path));

    /// <summary>Deletes the folder when it exists; nothing otherwise.</summary>
    public static void DirectoryDelete(string path, bool recursive)
    {
        var full = ScriptPaths.Resolve(path);
        if (Directory.Exists(full))
        {
            Directory.Delete(full, recursive);
        }
    }

    public static bool DirectoryExist(string path) => Directory.Exists(ScriptPaths.Resolve(path));

    /// <summary>The summed length of the files directly in the folder (not those of its sub-folders).</summary>
    public static long DirectorySize(string path)
    {
        long total = 0;
        foreach (var file in new DirectoryInfo(ScriptPaths.Resolve(path)).EnumerateFiles())
        {
            total += file.Length;
        }
        return total;
    }

    /// <summary>Whether a file is open, and under which name (tests).</summary>
    internal static string? OpenFileName => mLogFile is null ? null : mLastFileName;

    /// <summary>Closes any open file and puts the state back to the start's (tests).</summary>
    internal static void ResetForTests()
    {
        CloseLogFile();
        mLastFileName = string.Empty;
        mRootPath = string.Empty;
    }

    // The upload must see every line written, so the file being written is closed first. The
    // comparison is by the file-name part only, as the names given to Write usually are.
    static void CloseIfOpen(string filepath)
    {
        if (Path.GetFileName(filepath) == mLastFileName)
        {
            CloseLogFile();
        }
    }
}
