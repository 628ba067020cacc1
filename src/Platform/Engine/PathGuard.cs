namespace Platform.Engine;

/// <summary>
/// Resolves names that come from scripts or downloads inside a root folder, and nowhere else.
/// <para>
/// The check is made on the real location, not on the text of the path: symbolic links along the
/// way (the root's own included) are followed as the kernel would follow them on open, so a link
/// inside the root that points out of it is refused for reads and writes alike. A link to a place
/// inside the root is fine, and so is a root that is itself a link.
/// </para>
/// </summary>
public static class PathGuard
{
    // The kernel gives up on a path after 40 links; so does this, and refuses the path.
    const int MaxLinks = 40;

    /// <summary>
    /// The full path of <paramref name="relative"/> under <paramref name="root"/>. A rooted name, one
    /// whose ".." segments climb out of the root, or one that a symbolic link leads out of it, is refused.
    /// </summary>
    public static string Resolve(string root, string relative)
    {
        if (!TryResolve(root, relative, out var full))
        {
            throw new UnauthorizedAccessException($"The path '{relative}' leaves its folder '{root}'.");
        }
        return full;
    }

    /// <summary>
    /// As <see cref="Resolve"/>, answering false instead of throwing. <paramref name="full"/> is the
    /// normalised path under the root as written (links are not replaced by their targets).
    /// </summary>
    public static bool TryResolve(string root, string relative, out string full)
    {
        full = string.Empty;
        if (relative.IndexOf('\0') >= 0 || Path.IsPathRooted(relative))
        {
            return false;
        }
        var rootFull = Path.GetFullPath(root);
        var candidate = Path.GetFullPath(Path.Combine(rootFull, relative));
        if (!IsUnder(rootFull, candidate) || !Contains(rootFull, candidate))
        {
            return false;
        }
        full = candidate;
        return true;
    }

    /// <summary>
    /// Whether <paramref name="path"/> (absolute, or taken from the working folder) really lies in
    /// <paramref name="root"/> or is the root itself, once the links of both are followed. Missing
    /// parts are fine: they are where a write would create them.
    /// </summary>
    public static bool Contains(string root, string path)
    {
        if (root.IndexOf('\0') >= 0 || path.IndexOf('\0') >= 0)
        {
            return false;
        }
        var realRoot = RealPath(Path.GetFullPath(root));
        var realPath = RealPath(Path.GetFullPath(path));
        return realRoot is not null && realPath is not null && IsUnder(realRoot, realPath);
    }

    static bool IsUnder(string root, string candidate)
    {
        if (candidate == root)
        {
            return true;
        }
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return candidate.StartsWith(prefix, StringComparison.Ordinal);
    }

    /// <summary>
    /// The path with every symbolic link replaced by what it points at, component by component from
    /// the file-system root, ".." taken after the link before it as the kernel takes it. The walk
    /// stops at the first part that is not a directory: nothing below a file or a missing name can be
    /// a link. Null when the links loop or nest past the kernel's limit.
    /// </summary>
    static string? RealPath(string fullPath)
    {
        int links = 0;
        var real = Path.GetPathRoot(fullPath) ?? "/";
        var pending = new Stack<string>();
        PushSegments(pending, fullPath[real.Length..]);
        while (pending.Count > 0)
        {
            var segment = pending.Pop();
            if (segment is "" or ".")
            {
                continue;
            }
            if (segment == "..")
            {
                real = Path.GetDirectoryName(real) ?? real;
                continue;
            }
            var next = Path.Join(real, segment);
            var target = LinkTarget(next);
            if (target is not null)
            {
                if (++links > MaxLinks)
                {
                    return null;
                }
                // A link's target replaces it in the walk; a relative target starts from the
                // link's own (already real) folder, an absolute one from the top.
                if (Path.IsPathRooted(target))
                {
                    real = Path.GetPathRoot(target) ?? "/";
                    target = target[real.Length..];
                }
                PushSegments(pending, target);
                continue;
            }
            real = next;
            if (!Directory.Exists(real))
            {
                // A file or a missing name: whatever follows is only text.
                while (pending.Count > 0)
                {
                    real = Path.Join(real, pending.Pop());
                }
                return Path.GetFullPath(real);
            }
        }
        return real;
    }

    // A link this process cannot read is one the kernel cannot follow for it either: the open fails.
    static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Pushed last segment first, so the walk pops them in path order.
    static void PushSegments(Stack<string> pending, string relative)
    {
        var segments = relative.Split(Path.DirectorySeparatorChar);
        for (int i = segments.Length - 1; i >= 0; i--)
        {
            pending.Push(segments[i]);
        }
    }
}
