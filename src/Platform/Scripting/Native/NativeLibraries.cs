using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Scripting.Native;

/// <summary>
/// Resolves the native libraries this assembly calls. LuaJIT is opened with global symbol
/// visibility: Debian's Lua 5.1 C modules (cjson, lpeg, socket.core) link against no Lua library
/// of their own and take their lua_* symbols from the process's global scope. .NET's default load
/// is local, which would leave those modules with undefined symbols.
/// </summary>
internal static class NativeLibraries
{
    public const string LuaJit = "luajit-5.1";
    public const string Speex = "speex";
    public const string Asound = "asound";

    const int RtldNow = 0x002;
    const int RtldGlobal = 0x100;

    static readonly object s_gate = new();
    static IntPtr s_luaJit;

    // The resolver has to be in place before the first P/Invoke into either library, whoever makes it.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        NativeLibrary.SetDllImportResolver(typeof(NativeLibraries).Assembly, Resolve);
    }

    /// <summary>Opens LuaJIT globally (once) and answers its handle.</summary>
    public static IntPtr LoadLuaJit()
    {
        lock (s_gate)
        {
            if (s_luaJit != IntPtr.Zero)
            {
                return s_luaJit;
            }
            string[] candidates = ["libluajit-5.1.so.2", "libluajit-5.1.so"];
            string? lastError = null;
            foreach (var name in candidates)
            {
                var handle = dlopen(name, RtldNow | RtldGlobal);
                if (handle != IntPtr.Zero)
                {
                    s_luaJit = handle;
                    return handle;
                }
                lastError = Marshal.PtrToStringUTF8(dlerror());
            }
            throw new DllNotFoundException(
                $"LuaJIT could not be loaded ({lastError}). Install Debian's libluajit-5.1-2 (scripts/setup does).");
        }
    }

    static IntPtr Resolve(string libraryName, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (libraryName == LuaJit)
        {
            return LoadLuaJit();
        }
        if (libraryName == Speex)
        {
            return NativeLibrary.TryLoad("libspeex.so.1", out var speex) ? speex : IntPtr.Zero;
        }
        if (libraryName == Asound)
        {
            return NativeLibrary.TryLoad("libasound.so.2", out var asound) ? asound : IntPtr.Zero;
        }
        return IntPtr.Zero;
    }

    [DllImport("libc.so.6", CharSet = CharSet.Ansi)]
    static extern IntPtr dlopen(string fileName, int flags);

    [DllImport("libc.so.6")]
    static extern IntPtr dlerror();
}
