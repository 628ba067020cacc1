using Platform.Engine;

namespace Host.App;

/// <summary>
/// Paths that scripts name, for reading and writing alike: a path must lie below the persistent data
/// folder or the cache folder, once ".." and symbolic links are followed, or it is refused. Scripts
/// come from downloaded bundles, so without this a script could read, overwrite, delete or upload
/// any file the user can reach. A relative path is taken from the working folder, as the file
/// system would take it, and so is refused unless that folder lies inside one of the two. The two
/// folders themselves are refused too: no script operation needs to delete or replace a whole root.
/// </summary>
internal static class ScriptPaths
{
    /// <summary>The full path of <paramref name="path"/>.</summary>
    /// <exception cref="UnauthorizedAccessException">The path is empty or lies outside both folders.</exception>
    public static string Resolve(string? path)
    {
        if (!TryResolve(path, out var full))
        {
            throw new UnauthorizedAccessException("The path '" + path + "' is outside the app's data and cache folders.");
        }
        return full;
    }

    /// <summary>As <see cref="Resolve"/>, answering false instead of throwing.</summary>
    public static bool TryResolve(string? path, out string full)
    {
        full = string.Empty;
        if (string.IsNullOrEmpty(path) || path.IndexOf('\0') >= 0)
        {
            return false;
        }
        string candidate;
        try
        {
            candidate = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
        if (!IsBelow(Folders.PersistentData, candidate) && !IsBelow(Folders.Cache, candidate))
        {
            return false;
        }
        full = candidate;
        return true;
    }

    static bool IsBelow(string root, string candidate)
    {
        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        return !string.Equals(Path.TrimEndingDirectorySeparator(candidate), rootFull, StringComparison.Ordinal)
            && PathGuard.Contains(rootFull, candidate);
    }
}
