namespace Platform.Engine;

/// <summary>
/// The app's folders: persistent data, cache and packaged content. Each comes from a command-line
/// option, else an environment variable, else the desktop default:
/// data <c>$XDG_DATA_HOME/tessera</c> (<c>~/.local/share/tessera</c>), cache <c>$XDG_CACHE_HOME/tessera</c>
/// (<c>~/.cache/tessera</c>), content the <c>content</c> folder beside the executable.
/// </summary>
public static class Folders
{
    public const string AppFolderName = "tessera";
    public const string DataVariable = "HOST_DATA_DIR";
    public const string CacheVariable = "HOST_CACHE_DIR";
    public const string ContentVariable = "HOST_CONTENT_DIR";

    static string? s_data;
    static string? s_cache;
    static string? s_content;

    public static string PersistentData => s_data ??= Ensure(Pick(null, DataVariable, DefaultData()));

    public static string Cache => s_cache ??= Ensure(Pick(null, CacheVariable, DefaultCache()));

    public static string Content => s_content ??= Path.GetFullPath(Pick(null, ContentVariable, Path.Combine(AppContext.BaseDirectory, "content")));

    /// <summary>Sets the folders from options (null: environment, then default). Creates data and cache.</summary>
    public static void Configure(string? data = null, string? cache = null, string? content = null)
    {
        s_data = Ensure(Pick(data, DataVariable, DefaultData()));
        s_cache = Ensure(Pick(cache, CacheVariable, DefaultCache()));
        s_content = Path.GetFullPath(Pick(content, ContentVariable, Path.Combine(AppContext.BaseDirectory, "content")));
    }

    static string Pick(string? option, string variable, string fallback)
    {
        if (!string.IsNullOrEmpty(option))
        {
            return option;
        }
        var env = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrEmpty(env) ? fallback : env;
    }

    static string DefaultData()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(baseDir, AppFolderName);
    }

    static string DefaultCache()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var baseDir = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache")
            : xdg;
        return Path.Combine(baseDir, AppFolderName);
    }

    static string Ensure(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(full);
        return full;
    }
}
