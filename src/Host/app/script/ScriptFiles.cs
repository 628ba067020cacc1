using System.Text;
using Host.Bridges;
using Parcelio;
using Platform.Engine;
using Platform.Scripting;

namespace Host.App.Script;

/// <summary>
/// The script file loader: a name is resolved against the search patterns through the bundle
/// framework's version list, and the script is read out of its bundle as a text asset. There are
/// no loose script files: a script the loaded manifests do not list does not exist.
/// </summary>
public static class ScriptFiles
{
    /// <summary>The first pattern candidate that the loaded manifests list; "" for an empty name; null (logged and reported) when none.</summary>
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
            if (Versions.Contains(candidate))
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
        // The handle goes at once: the bytes are the VM's now, and the bundle stays open until a
        // later frame, so the other scripts of a start read from it without opening it again.
        var handle = Asset.Load(path, typeof(TextAsset));
        if (handle is null)
        {
            return null;
        }
        var bytes = (handle.asset as TextAsset)?.Bytes;
        handle.Release();
        return bytes;
    }

    /// <summary>A loader for a VM, over its own search patterns.</summary>
    public static ScriptFileLoader For(LuaState lua) => name => ReadFile(lua.SearchPatterns, name);
}
