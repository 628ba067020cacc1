using System.Runtime.InteropServices;

namespace Platform.Engine;

/// <summary>
/// Where a file name that comes from a script may lead: inside the app's data and cache folders
/// (to read and to write) and its packaged content folder (to read only: shipped files are never
/// changed). An absolute name must lie inside one of them; a relative name is taken from the data
/// folder. Each folder's own check is <see cref="PathGuard"/>'s.
/// </summary>
public static class FolderConfinement
{
    // statx's layout is the same on every architecture, unlike stat's.
    const int AtCurrentDirectory = -100;
    const uint StatxType = 0x1;
    const int StatxSize = 256;
    const int StatxModeOffset = 28;
    const int FileTypeMask = 0xF000;
    const int RegularFile = 0x8000;

    /// <summary>The full path of <paramref name="name"/>, or <see cref="UnauthorizedAccessException"/> naming why not.</summary>
    public static string Resolve(string name, bool write)
    {
        if (TryResolve(name, write, out var full))
        {
            return full;
        }
        if (write && !string.IsNullOrEmpty(name) && Path.IsPathRooted(name) && TryInside(Folders.Content, name, out _))
        {
            throw new UnauthorizedAccessException($"'{name}' is in the packaged content folder, which is read-only.");
        }
        throw new UnauthorizedAccessException($"'{name}' is not inside the app's data, cache or content folders.");
    }

    public static bool TryResolve(string? name, bool write, out string full)
    {
        full = string.Empty;
        if (string.IsNullOrEmpty(name) || name.IndexOf('\0') >= 0)
        {
            return false;
        }
        if (!Path.IsPathRooted(name))
        {
            return PathGuard.TryResolve(Folders.PersistentData, name, out full);
        }
        return TryInside(Folders.PersistentData, name, out full)
            || TryInside(Folders.Cache, name, out full)
            || (!write && TryInside(Folders.Content, name, out full));
    }

    /// <summary>
    /// The full path of a file of the data folder that a script names (relative to the data folder,
    /// or absolute inside it), for the device features that keep their files there only; anything
    /// else, the folder itself and a name ending in a separator included, is refused.
    /// </summary>
    public static string ResolveDataFile(string? name, string what)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException($"No {what} was given.", what);
        }
        bool inside = Path.IsPathRooted(name)
            ? TryInside(Folders.PersistentData, name, out var full)
            : PathGuard.TryResolve(Folders.PersistentData, name, out full);
        if (!inside || Path.EndsInDirectorySeparator(name) || full == Path.GetFullPath(Folders.PersistentData))
        {
            throw new UnauthorizedAccessException($"'{name}' is not a file inside the app's data folder.");
        }
        return full;
    }

    /// <summary>The full path of an absolute <paramref name="name"/> when it lies inside <paramref name="root"/>.</summary>
    public static bool TryInside(string root, string name, out string full)
    {
        full = string.Empty;
        if (string.IsNullOrEmpty(name) || name.IndexOf('\0') >= 0)
        {
            return false;
        }
        var rootFull = Path.GetFullPath(root);
        var relative = Path.GetRelativePath(rootFull, Path.GetFullPath(name));
        if (relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Path.IsPathRooted(relative))
        {
            return false;
        }
        return PathGuard.TryResolve(rootFull, relative, out full);
    }

    /// <summary>
    /// True when <paramref name="path"/> names a regular file (following links). Devices, pipes and
    /// sockets are not: reading one may never end, and opening a pipe blocks until a writer comes.
    /// </summary>
    public static bool IsRegularFile(string path)
    {
        var buffer = new byte[StatxSize];
        if (statx(AtCurrentDirectory, path, 0, StatxType, buffer) != 0)
        {
            return false;
        }
        ushort mode = BitConverter.ToUInt16(buffer, StatxModeOffset);
        return (mode & FileTypeMask) == RegularFile;
    }

    [DllImport("libc.so.6", SetLastError = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
