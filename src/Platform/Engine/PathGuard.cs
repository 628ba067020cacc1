namespace Platform.Engine;

/// <summary>Resolves names that come from scripts or downloads inside a root folder, and nowhere else.</summary>
public static class PathGuard
{
    /// <summary>
    /// The full path of <paramref name="relative"/> under <paramref name="root"/>. A rooted name, or one
    /// whose ".." segments climb out of the root, is refused.
    /// </summary>
    public static string Resolve(string root, string relative)
    {
        if (!TryResolve(root, relative, out var full))
        {
            throw new UnauthorizedAccessException($"The path '{relative}' leaves its folder '{root}'.");
        }
        return full;
    }

    public static bool TryResolve(string root, string relative, out string full)
    {
        full = string.Empty;
        if (relative.IndexOf('\0') >= 0 || Path.IsPathRooted(relative))
        {
            return false;
        }
        var rootFull = Path.GetFullPath(root);
        var candidate = Path.GetFullPath(Path.Combine(rootFull, relative));
        var prefix = rootFull.EndsWith(Path.DirectorySeparatorChar) ? rootFull : rootFull + Path.DirectorySeparatorChar;
        if (candidate != rootFull && !candidate.StartsWith(prefix, StringComparison.Ordinal))
        {
            return false;
        }
        full = candidate;
        return true;
    }
}
