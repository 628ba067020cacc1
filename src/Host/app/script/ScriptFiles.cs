using System.Text;
using Platform.Engine;
using Platform.Scripting;
using Host.Bridges;

namespace Host.App.Script;

/// <summary>The script file loader: names resolved against the search patterns, read from the content.</summary>
public static class ScriptFiles
{
    /// <summary>The first pattern candidate that the content holds; "" for an empty name; null (logged and reported) when none.</summary>
    public static string? FindFile(IReadOnlyList<string> patterns, string fileName)
    {
        if (string.IsNullOrEmpty(fileName))
        {
            return string.Empty;
        }
        var name = fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName[..^4] : fileName;
        for (int i = 0; i < patterns.Count; i++)
        {
            var candidate = patterns[i].Replace("?", name, StringComparison.Ordinal);
            if (PackagedScriptAssets.Contains(candidate))
            {
                return candidate;
            }
        }
        var miss = new StringBuilder("Lua Miss!").Append(name).Append(">>");
        for (int i = 0; i < patterns.Count; i++)
        {
            miss.Append('|').Append(patterns[i].Replace("?", name, StringComparison.Ordinal));
        }
        var text = miss.ToString();
        EngineLog.Error(text);
        BuglyToolkit.ReportException("Lua Miss!", text, string.Empty);
        return null;
    }

    /// <summary>The bytes of the script file; null when there is none. (The VM loads source text only.)</summary>
    public static byte[]? ReadFile(IReadOnlyList<string> patterns, string fileName)
    {
        var path = FindFile(patterns, fileName);
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        return PackagedScriptAssets.LoadBytes(path);
    }

    /// <summary>A loader for a VM, over its own search patterns.</summary>
    public static ScriptFileLoader For(LuaState lua) => name => ReadFile(lua.SearchPatterns, name);
}
