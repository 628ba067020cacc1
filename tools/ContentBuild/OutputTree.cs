namespace ContentBuild;

/// <summary>
/// The files one tree of the output should hold. <see cref="Commit"/> makes the folder hold exactly
/// those: a file whose bytes are unchanged is left alone (so are its times), others are written,
/// and files of an earlier build that are no longer wanted are deleted.
/// </summary>
internal sealed class OutputTree
{
    readonly SortedDictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public OutputTree(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    public void Add(string relativePath, byte[] bytes)
    {
        if (!_files.TryAdd(relativePath, bytes))
        {
            throw new ContentBuildException($"Two outputs would be written to {Path.Combine(Root, relativePath)}.");
        }
    }

    /// <summary>The bytes that will be written to a path, when it is one of this tree's.</summary>
    public bool TryGet(string relativePath, out byte[] bytes) => _files.TryGetValue(relativePath, out bytes!);

    /// <summary>The tree's files so far, by path (ordinal order).</summary>
    public IEnumerable<KeyValuePair<string, byte[]>> Files => _files;

    public bool HasFiles() => Directory.Exists(Root) && Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories).Any();

    public void Commit(string outputRoot, List<string> written, List<string> unchanged, List<string> removed)
    {
        foreach (var (relative, bytes) in _files)
        {
            var full = Path.Combine(Root, relative);
            var display = Path.GetRelativePath(outputRoot, full).Replace('\\', '/');
            if (File.Exists(full) && SameBytes(full, bytes))
            {
                unchanged.Add(display);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            written.Add(display);
        }
        if (!Directory.Exists(Root))
        {
            return;
        }
        var stale = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
            if (!_files.ContainsKey(relative))
            {
                stale.Add(file);
            }
        }
        stale.Sort(StringComparer.Ordinal);
        foreach (var file in stale)
        {
            File.Delete(file);
            removed.Add(Path.GetRelativePath(outputRoot, file).Replace('\\', '/'));
        }
        RemoveEmptyFolders(Root);
    }

    static bool SameBytes(string path, byte[] bytes)
    {
        var info = new FileInfo(path);
        return info.Length == bytes.LongLength && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
    }

    static void RemoveEmptyFolders(string folder)
    {
        foreach (var child in Directory.GetDirectories(folder))
        {
            RemoveEmptyFolders(child);
            if (!Directory.EnumerateFileSystemEntries(child).Any())
            {
                Directory.Delete(child);
            }
        }
    }
}
