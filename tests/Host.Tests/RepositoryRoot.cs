namespace Host.Tests;

/// <summary>The checkout the tests run from: the first folder above the test binaries holding Host.slnx.</summary>
internal static class RepositoryRoot
{
    static readonly Lazy<string> s_path = new(Find);

    public static string Path => s_path.Value;

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Host.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The repository was not found above " + AppContext.BaseDirectory);
    }
}
