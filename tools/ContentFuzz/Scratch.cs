namespace ContentFuzz;

/// <summary>A file of each worker thread's own, for readers that take a path.</summary>
public static class Scratch
{
    [ThreadStatic]
    static Dictionary<string, string>? t_files;

    public static string Folder { get; set; } = Path.GetTempPath();

    /// <summary>Writes the bytes to this thread's file of that name and answers its path.</summary>
    public static string Write(string name, byte[] bytes)
    {
        t_files ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (!t_files.TryGetValue(name, out var path))
        {
            path = Path.Combine(Folder, $"{Environment.CurrentManagedThreadId}-{name}");
            t_files[name] = path;
        }
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
