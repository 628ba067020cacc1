using Platform.Engine;

namespace Platform.Scripting;

/// <summary>
/// A file loader over a folder on disk: a script name (".lua" optional) is tried against each of
/// the state's search patterns in order, as a path under the folder. Names that would leave the
/// folder, by their text or through a symbolic link, are refused. For tests, tools and content that is not packed into bundles.
/// </summary>
public sealed class ScriptFolderLoader
{
    readonly LuaState _lua;
    readonly string _root;

    public ScriptFolderLoader(LuaState lua, string rootFolder)
    {
        ArgumentNullException.ThrowIfNull(lua);
        ArgumentNullException.ThrowIfNull(rootFolder);
        _lua = lua;
        _root = Path.GetFullPath(rootFolder);
    }

    /// <summary>The file's bytes, or null when no pattern leads to a file.</summary>
    public byte[]? Load(string fileName)
    {
        if (string.IsNullOrEmpty(fileName))
        {
            return null;
        }
        string name = fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName.Substring(0, fileName.Length - 4) : fileName;
        var patterns = _lua.SearchPatterns;
        for (int i = 0; i < patterns.Count; i++)
        {
            string candidate = patterns[i].Replace("?", name, StringComparison.Ordinal);
            string path = Path.GetFullPath(Path.Combine(_root, candidate));
            if (!path.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !PathGuard.Contains(_root, path))
            {
                continue;
            }
            if (File.Exists(path))
            {
                return File.ReadAllBytes(path);
            }
        }
        return null;
    }
}
