using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Platform.Scripting.Lua;
using static Platform.Scripting.Native.LuaNative;

namespace Platform.Scripting;

// Script files. Every file a script runs or requires comes through FileLoader: DoFile, dofile,
// loadfile and a package searcher placed right after package.preload. The standard file and C
// searchers are removed (LuaState.Sandbox.cs), so no loose file on disk and no C module is ever
// picked up by require.
public sealed unsafe partial class LuaState
{
    /// <summary>The error text for a file the loader cannot return.</summary>
    public const string CannotOpenFormat = "cannot open {0}: No such file or directory";

    readonly List<string> _patterns = new();

    /// <summary>Reads script files by name; null answers "no such file" for every name.</summary>
    public ScriptFileLoader? FileLoader { get; set; }

    /// <summary>The search patterns ("Assets/Scripts_lua/?.lua"), in the order they were added.</summary>
    public IReadOnlyList<string> SearchPatterns => _patterns;

    public bool IsStarted { get; private set; }

    void InitLoader()
    {
        SetGlobal("package.path", string.Empty);
        SetGlobal("package.cpath", string.Empty);
    }

    /// <summary>
    /// Adds a script root as a search pattern: "\" becomes "/", a "/" is added when missing, then
    /// "?.lua". A pattern already present is not added again; new ones go last. Answers whether it was added.
    /// </summary>
    public bool AddSearchPattern(string root)
    {
        ArgumentNullException.ThrowIfNull(root);
        string pattern = root.Replace('\\', '/');
        if (!pattern.Contains('?', StringComparison.Ordinal))
        {
            if (!pattern.EndsWith('/'))
            {
                pattern += "/";
            }
            pattern += "?.lua";
        }
        if (_patterns.Contains(pattern))
        {
            return false;
        }
        _patterns.Add(pattern);
        return true;
    }

    /// <summary>Runs a script file by name through the loader (chunk name "@" + name) and answers its results.</summary>
    public object?[] DoFile(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ThrowIfDisposed();
        var bytes = FileLoader?.Invoke(fileName);
        if (bytes is null)
        {
            throw new LuaScriptException(string.Format(CannotOpenFormat, fileName), string.Empty);
        }
        return DoChunk(bytes, "@" + fileName);
    }

    /// <summary>
    /// Runs the binding layer's start-up script once: <see cref="StartupScriptName"/> through the
    /// loader (the <see cref="BindingDir"/> root is added to the patterns when missing), or the
    /// built-in copy when the content carries none.
    /// </summary>
    public void Start()
    {
        ThrowIfDisposed();
        if (IsStarted)
        {
            return;
        }
        AddSearchPattern(BindingDir);
        var bytes = FileLoader?.Invoke(StartupScriptName) ?? Encoding.UTF8.GetBytes(StartupScript.Source);
        DoChunk(bytes, "@" + StartupScriptName);
        IsStarted = true;
    }

    /// <summary>loadfile(name): the chunk, or nil and the error text.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int RawLoadScript(IntPtr L)
    {
        var state = Enter(L, out var saved);
        try
        {
            string name = ScriptMarshal.ToString(L, 1) ?? throw new ScriptArgumentException(1, "string expected, got nil");
            var bytes = state.FileLoader?.Invoke(name);
            if (bytes is null)
            {
                lua_pushnil(L);
                CollectorGuard.PushString(L, string.Format(CannotOpenFormat, name));
                return 2;
            }
            if (LoadChunk(L, bytes, "@" + name) != LUA_OK)
            {
                lua_pushnil(L);
                lua_insert(L, -2);
                return 2;
            }
            return 1;
        }
        catch (Exception ex)
        {
            return state.Fail(L, ex, "loadfile", 1);
        }
        finally
        {
            state.Leave(saved);
        }
    }

    /// <summary>The package searcher: the loaded chunk, a "not found" text for require's message, or nil and a load error.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int RawSearchScript(IntPtr L)
    {
        var state = Enter(L, out var saved);
        try
        {
            string name = ScriptMarshal.ToString(L, 1) ?? throw new ScriptArgumentException(1, "string expected, got nil");
            string file = name.Replace('.', '/');
            var bytes = state.FileLoader?.Invoke(file);
            if (bytes is null)
            {
                CollectorGuard.PushString(L, "\n\tno file '" + file + "' in the script loader");
                return 1;
            }
            if (LoadChunk(L, bytes, "@" + file) != LUA_OK)
            {
                string error = ErrorText(L, -1);
                lua_pushnil(L);
                CollectorGuard.PushString(L, "error loading module '" + name + "' from file '" + file + "':\n\t" + error);
                return 2;
            }
            return 1;
        }
        catch (Exception ex)
        {
            return state.Fail(L, ex, "require", 1);
        }
        finally
        {
            state.Leave(saved);
        }
    }
}
