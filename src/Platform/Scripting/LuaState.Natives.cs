using System.Runtime.InteropServices;
using Platform.Scripting.Native;
using static Platform.Scripting.Native.LuaNative;

namespace Platform.Scripting;

// Native Lua libraries. Debian's Lua 5.1 C modules (lua-cjson, lua-lpeg, lua-socket) are opened
// by calling their luaopen_* functions directly, and the result is stored in package.loaded, so
// require finds them without searching any path. They take their lua_* symbols from LuaJIT,
// which NativeLibraries opens with global visibility before any VM exists.
public sealed unsafe partial class LuaState
{
    static readonly object s_moduleGate = new();
    static readonly Dictionary<string, IntPtr> s_moduleLibraries = new(StringComparer.Ordinal);
    static string? s_moduleFolder;
    static bool s_moduleFolderKnown;

    /// <summary>
    /// The system's Lua 5.1 C module folder: Debian's multiarch one (/usr/lib/&lt;triplet&gt;/lua/5.1)
    /// for this process's architecture, else the usual non-multiarch places; null when none exists.
    /// </summary>
    public static string? NativeModuleFolder
    {
        get
        {
            lock (s_moduleGate)
            {
                if (!s_moduleFolderKnown)
                {
                    s_moduleFolder = FindModuleFolder();
                    s_moduleFolderKnown = true;
                }
                return s_moduleFolder;
            }
        }
    }

    /// <summary>
    /// Opens a system Lua C module by its module name ("cjson", "cjson.safe", "lpeg", "socket.core"):
    /// the library file is found as require would (a/b.so, then the all-in-one a.so), and its
    /// luaopen_a_b function is called in protected mode with the name; the result goes to
    /// package.loaded[name]. Answers nothing; a missing module throws <see cref="DllNotFoundException"/>.
    /// </summary>
    public void OpenNativeLibrary(string moduleName)
    {
        ArgumentException.ThrowIfNullOrEmpty(moduleName);
        ThrowIfDisposed();
        var opener = FindOpener(moduleName);
        OpenLibrary(moduleName, (delegate* unmanaged[Cdecl]<IntPtr, int>)opener);
    }

    /// <summary>
    /// Calls a library's opening function (a luaopen_* function, native or [UnmanagedCallersOnly])
    /// in protected mode with the module name, and stores its result as package.loaded[name], as
    /// require would. A script error in the opener throws <see cref="LuaScriptException"/>.
    /// </summary>
    public void OpenLibrary(string moduleName, delegate* unmanaged[Cdecl]<IntPtr, int> opener)
    {
        ArgumentException.ThrowIfNullOrEmpty(moduleName);
        ThrowIfDisposed();
        if (opener == null)
        {
            throw new ArgumentNullException(nameof(opener));
        }
        var L = _current;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _handlerRef);
        var pause = CollectorPause.Begin(L);
        lua_pushcclosure(L, opener, 0);
        pause.End();
        CollectorGuard.PushString(L, moduleName);
        if (!CallDepth.TryEnter())
        {
            lua_settop(L, top);
            throw new LuaScriptException(TooManyNestedCalls, string.Empty);
        }
        int status = lua_pcall(L, 1, 1, top + 1);
        CallDepth.Exit();
        if (status != LUA_OK)
        {
            throw TakeError(L, status, top);
        }
        PushRegistryField("_LOADED");
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            CollectorGuard.PushString(L, moduleName);
            if (lua_type(L, -3) != LUA_TNIL)
            {
                lua_pushvalue(L, -3);
                lua_rawset(L, -3);
            }
            else
            {
                lua_rawget(L, -2);
                bool set = lua_type(L, -1) != LUA_TNIL;
                lua_pop(L, 1);
                if (!set)
                {
                    CollectorGuard.PushString(L, moduleName);
                    lua_pushboolean(L, 1);
                    lua_rawset(L, -3);
                }
            }
        }
        lua_settop(L, top);
    }

    static IntPtr FindOpener(string moduleName)
    {
        string folder = NativeModuleFolder
            ?? throw new DllNotFoundException("No Lua 5.1 C module folder on this system (install lua-cjson, lua-lpeg, lua-socket).");
        string opener = "luaopen_" + moduleName.Replace('.', '_');
        string full = Path.Combine(folder, moduleName.Replace('.', '/') + ".so");
        int dot = moduleName.IndexOf('.');
        string? root = dot < 0 ? null : Path.Combine(folder, moduleName.Substring(0, dot) + ".so");
        foreach (var file in root is null ? new[] { full } : new[] { full, root })
        {
            if (!File.Exists(file))
            {
                continue;
            }
            var library = LoadModuleLibrary(file);
            if (NativeLibrary.TryGetExport(library, opener, out var address))
            {
                return address;
            }
        }
        throw new DllNotFoundException($"Lua C module '{moduleName}' not found in {folder} (no {opener}).");
    }

    static IntPtr LoadModuleLibrary(string file)
    {
        // LuaJIT must be in the global scope before a module resolves its lua_* symbols.
        NativeLibraries.LoadLuaJit();
        lock (s_moduleGate)
        {
            if (!s_moduleLibraries.TryGetValue(file, out var handle))
            {
                // Never unloaded: VMs keep pointers into the library's code for as long as they live.
                handle = NativeLibrary.Load(file);
                s_moduleLibraries[file] = handle;
            }
            return handle;
        }
    }

    static string? FindModuleFolder()
    {
        string? triplet = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            Architecture.Arm => "arm-linux-gnueabihf",
            Architecture.X86 => "i386-linux-gnu",
            Architecture.RiscV64 => "riscv64-linux-gnu",
            Architecture.LoongArch64 => "loongarch64-linux-gnu",
            Architecture.Ppc64le => "powerpc64le-linux-gnu",
            Architecture.S390x => "s390x-linux-gnu",
            _ => null,
        };
        var candidates = new List<string>();
        if (triplet is not null)
        {
            candidates.Add("/usr/lib/" + triplet + "/lua/5.1");
        }
        candidates.Add("/usr/local/lib/lua/5.1");
        candidates.Add("/usr/lib64/lua/5.1");
        candidates.Add("/usr/lib/lua/5.1");
        foreach (var folder in candidates)
        {
            if (Directory.Exists(folder))
            {
                return folder;
            }
        }
        return null;
    }
}
