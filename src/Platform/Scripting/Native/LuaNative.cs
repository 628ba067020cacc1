using System.Runtime.InteropServices;
using System.Runtime.CompilerServices;
using System.Text;

namespace Platform.Scripting.Native;

/// <summary>
/// The Lua 5.1 C API as LuaJIT 2.1 exports it. Only blittable signatures: strings cross as
/// UTF-8 byte pointers with explicit lengths, so embedded zero bytes survive and no marshaller runs.
/// Calls marked with SuppressGCTransition neither allocate in the VM nor run Lua code, so they can
/// never re-enter managed code; everything that can (allocation may run a __gc finaliser, calls run
/// scripts) keeps the normal transition.
/// The C macros of lua.h (lua_pop, lua_newtable, lua_getglobal, ...) are written out below.
/// </summary>
public static unsafe partial class LuaNative
{
    const string Lib = NativeLibraries.LuaJit;

    public const int LUA_REGISTRYINDEX = -10000;
    public const int LUA_ENVIRONINDEX = -10001;
    public const int LUA_GLOBALSINDEX = -10002;
    public const int LUA_MULTRET = -1;

    public const int LUA_OK = 0;
    public const int LUA_YIELD = 1;
    public const int LUA_ERRRUN = 2;
    public const int LUA_ERRSYNTAX = 3;
    public const int LUA_ERRMEM = 4;
    public const int LUA_ERRERR = 5;

    public const int LUA_TNONE = -1;
    public const int LUA_TNIL = 0;
    public const int LUA_TBOOLEAN = 1;
    public const int LUA_TLIGHTUSERDATA = 2;
    public const int LUA_TNUMBER = 3;
    public const int LUA_TSTRING = 4;
    public const int LUA_TTABLE = 5;
    public const int LUA_TFUNCTION = 6;
    public const int LUA_TUSERDATA = 7;
    public const int LUA_TTHREAD = 8;

    public const int LUA_GCSTOP = 0;
    public const int LUA_GCRESTART = 1;
    public const int LUA_GCCOLLECT = 2;
    public const int LUA_GCCOUNT = 3;
    public const int LUA_GCCOUNTB = 4;
    public const int LUA_GCSTEP = 5;
    public const int LUA_GCSETPAUSE = 6;
    public const int LUA_GCSETSTEPMUL = 7;
    /// <summary>LuaJIT 2.1: 1 while the collector runs, 0 while it is stopped.</summary>
    public const int LUA_GCISRUNNING = 9;

    public const int LUA_NOREF = -2;
    public const int LUA_REFNIL = -1;

    public const int LUAJIT_MODE_ENGINE = 0;
    public const int LUAJIT_MODE_OFF = 0x0000;
    public const int LUAJIT_MODE_ON = 0x0100;
    public const int LUAJIT_MODE_FLUSH = 0x0200;

    public static int lua_upvalueindex(int i) => LUA_GLOBALSINDEX - i;

    // State
    [DllImport(Lib)] public static extern IntPtr luaL_newstate();
    [DllImport(Lib)] public static extern void lua_close(IntPtr L);
    [DllImport(Lib)] public static extern IntPtr lua_newthread(IntPtr L);
    [DllImport(Lib)] public static extern IntPtr lua_atpanic(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> panicf);
    [DllImport(Lib)] public static extern void luaL_openlibs(IntPtr L);
    [DllImport(Lib)] public static extern int luaJIT_setmode(IntPtr L, int idx, int mode);

    // Stack
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_gettop(IntPtr L);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_settop(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushvalue(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_remove(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_insert(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_replace(IntPtr L, int idx);
    [DllImport(Lib)] public static extern int lua_checkstack(IntPtr L, int sz);
    [DllImport(Lib)] public static extern void lua_xmove(IntPtr from, IntPtr to, int n);

    // Access
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_type(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_isnumber(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_isstring(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_iscfunction(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_isuserdata(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawequal(IntPtr L, int idx1, int idx2);
    [DllImport(Lib)] public static extern int lua_equal(IntPtr L, int idx1, int idx2);
    [DllImport(Lib)] public static extern int lua_lessthan(IntPtr L, int idx1, int idx2);
    [DllImport(Lib), SuppressGCTransition] public static extern double lua_tonumber(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern nint lua_tointeger(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_toboolean(IntPtr L, int idx);
    /// <summary>May convert a number in place to a string, which allocates.</summary>
    [DllImport(Lib)] public static extern byte* lua_tolstring(IntPtr L, int idx, out nuint len);
    [DllImport(Lib), SuppressGCTransition] public static extern nuint lua_objlen(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern IntPtr lua_tocfunction(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void* lua_touserdata(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern IntPtr lua_tothread(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern IntPtr lua_topointer(IntPtr L, int idx);

    // Push
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnil(IntPtr L);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnumber(IntPtr L, double n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushinteger(IntPtr L, nint n);
    [DllImport(Lib)] public static extern void lua_pushlstring(IntPtr L, byte* s, nuint len);
    [DllImport(Lib)] public static extern void lua_pushstring(IntPtr L, byte* s);
    [DllImport(Lib)] public static extern void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushboolean(IntPtr L, int b);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushlightuserdata(IntPtr L, void* p);
    [DllImport(Lib)] public static extern int lua_pushthread(IntPtr L);

    // Get
    [DllImport(Lib)] public static extern void lua_gettable(IntPtr L, int idx);
    [DllImport(Lib)] public static extern void lua_getfield(IntPtr L, int idx, byte* k);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_rawget(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_rawgeti(IntPtr L, int idx, int n);
    [DllImport(Lib)] public static extern void lua_createtable(IntPtr L, int narr, int nrec);
    [DllImport(Lib)] public static extern void* lua_newuserdata(IntPtr L, nuint sz);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_getmetatable(IntPtr L, int objindex);
    [DllImport(Lib)] public static extern void lua_getfenv(IntPtr L, int idx);

    // Set
    [DllImport(Lib)] public static extern void lua_settable(IntPtr L, int idx);
    [DllImport(Lib)] public static extern void lua_setfield(IntPtr L, int idx, byte* k);
    [DllImport(Lib)] public static extern void lua_rawset(IntPtr L, int idx);
    [DllImport(Lib)] public static extern void lua_rawseti(IntPtr L, int idx, int n);
    [DllImport(Lib)] public static extern int lua_setmetatable(IntPtr L, int objindex);
    [DllImport(Lib)] public static extern int lua_setfenv(IntPtr L, int idx);

    // Load and call
    [DllImport(Lib)] public static extern void lua_call(IntPtr L, int nargs, int nresults);
    [DllImport(Lib)] public static extern int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc);
    [DllImport(Lib)] public static extern int luaL_loadbuffer(IntPtr L, byte* buff, nuint sz, byte* name);
    /// <summary>mode "t" takes source text only, "b" bytecode only, "bt" both.</summary>
    [DllImport(Lib)] public static extern int luaL_loadbufferx(IntPtr L, byte* buff, nuint sz, byte* name, byte* mode);

    // Coroutines
    [DllImport(Lib)] public static extern int lua_yield(IntPtr L, int nresults);
    [DllImport(Lib)] public static extern int lua_resume(IntPtr L, int narg);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_status(IntPtr L);

    // Misc
    /// <summary>Every option; COLLECT and STEP run finalisers, which may raise (see the binding layer's collector guard).</summary>
    [DllImport(Lib)] public static extern int lua_gc(IntPtr L, int what, int data);
    /// <summary>lua_gc for the options that only read or set the collector's counters (STOP, RESTART,
    /// COUNT, COUNTB, ISRUNNING, SETPAUSE, SETSTEPMUL): they never collect, allocate or run code.</summary>
    [DllImport(Lib, EntryPoint = "lua_gc"), SuppressGCTransition] public static extern int lua_gc_control(IntPtr L, int what, int data);
    /// <summary>Raises the error on top of the stack with a longjmp. Only ever call it from Lua-side code paths
    /// that have no managed frame between here and the VM (see the binding layer's error wrappers).</summary>
    [DllImport(Lib)] public static extern int lua_error(IntPtr L);
    [DllImport(Lib)] public static extern int lua_next(IntPtr L, int idx);
    [DllImport(Lib)] public static extern void lua_concat(IntPtr L, int n);

    // Auxiliary library
    [DllImport(Lib)] public static extern int luaL_ref(IntPtr L, int t);
    [DllImport(Lib)] public static extern void luaL_unref(IntPtr L, int t, int @ref);
    [DllImport(Lib)] public static extern int luaL_newmetatable(IntPtr L, byte* tname);
    [DllImport(Lib)] public static extern int luaL_getmetafield(IntPtr L, int obj, byte* e);
    [DllImport(Lib)] public static extern void luaL_traceback(IntPtr L, IntPtr L1, byte* msg, int level);

    // Macros of lua.h
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_newtable(IntPtr L) => lua_createtable(L, 0, 0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pushcfunction(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn) => lua_pushcclosure(L, fn, 0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool lua_isnil(IntPtr L, int idx) => lua_type(L, idx) == LUA_TNIL;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool lua_isnoneornil(IntPtr L, int idx) => lua_type(L, idx) <= LUA_TNIL;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool lua_istable(IntPtr L, int idx) => lua_type(L, idx) == LUA_TTABLE;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool lua_isfunction(IntPtr L, int idx) => lua_type(L, idx) == LUA_TFUNCTION;

    // String helpers: UTF-8 in, UTF-8 out, lengths explicit.

    public static void lua_pushstring(IntPtr L, string? s)
    {
        if (s is null)
        {
            lua_pushnil(L);
            return;
        }
        int max = Encoding.UTF8.GetMaxByteCount(s.Length);
        if (max <= 512)
        {
            byte* buf = stackalloc byte[max];
            int n = Encoding.UTF8.GetBytes(s, new Span<byte>(buf, max));
            lua_pushlstring(L, buf, (nuint)n);
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(s);
        fixed (byte* p = bytes)
        {
            lua_pushlstring(L, p, (nuint)bytes.Length);
        }
    }

    public static void lua_pushbytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
        {
            // A null pointer with length 0 is fine for lua_pushlstring, but keep it non-null for clarity.
            byte empty = 0;
            lua_pushlstring(L, p == null ? &empty : p, (nuint)bytes.Length);
        }
    }

    /// <summary>The string at idx (numbers are converted), or null when it is neither.</summary>
    public static string? lua_tostring(IntPtr L, int idx)
    {
        var p = lua_tolstring(L, idx, out var len);
        return p == null ? null : Encoding.UTF8.GetString(p, checked((int)len));
    }

    /// <summary>The raw bytes of the string at idx, or null when it is not a string or number.</summary>
    public static byte[]? lua_tobytes(IntPtr L, int idx)
    {
        var p = lua_tolstring(L, idx, out var len);
        return p == null ? null : new ReadOnlySpan<byte>(p, checked((int)len)).ToArray();
    }

    public static void lua_getfield(IntPtr L, int idx, string k)
    {
        byte* buf = stackalloc byte[Encoding.UTF8.GetMaxByteCount(k.Length) + 1];
        int n = Encoding.UTF8.GetBytes(k, new Span<byte>(buf, Encoding.UTF8.GetMaxByteCount(k.Length)));
        buf[n] = 0;
        lua_getfield(L, idx, buf);
    }

    public static void lua_setfield(IntPtr L, int idx, string k)
    {
        byte* buf = stackalloc byte[Encoding.UTF8.GetMaxByteCount(k.Length) + 1];
        int n = Encoding.UTF8.GetBytes(k, new Span<byte>(buf, Encoding.UTF8.GetMaxByteCount(k.Length)));
        buf[n] = 0;
        lua_setfield(L, idx, buf);
    }

    public static void lua_getglobal(IntPtr L, string name) => lua_getfield(L, LUA_GLOBALSINDEX, name);

    public static void lua_setglobal(IntPtr L, string name) => lua_setfield(L, LUA_GLOBALSINDEX, name);

    public static int luaL_newmetatable(IntPtr L, string tname)
    {
        var bytes = Encoding.UTF8.GetBytes(tname + "\0");
        fixed (byte* p = bytes)
        {
            return luaL_newmetatable(L, p);
        }
    }

    /// <summary>Loads a chunk from bytes (source or LuaJIT bytecode alike) under the given chunk name.</summary>
    public static int luaL_loadbuffer(IntPtr L, ReadOnlySpan<byte> chunk, string chunkName)
    {
        var name = Encoding.UTF8.GetBytes(chunkName + "\0");
        fixed (byte* p = chunk)
        fixed (byte* n = name)
        {
            byte empty = 0;
            return luaL_loadbuffer(L, p == null ? &empty : p, (nuint)chunk.Length, n);
        }
    }

    /// <summary>Loads a chunk from bytes under the given chunk name, in the given mode ("t": source text only).</summary>
    public static int luaL_loadbuffer(IntPtr L, ReadOnlySpan<byte> chunk, string chunkName, ReadOnlySpan<byte> mode)
    {
        var name = Encoding.UTF8.GetBytes(chunkName + "\0");
        Span<byte> modeZ = stackalloc byte[mode.Length + 1];
        mode.CopyTo(modeZ);
        modeZ[mode.Length] = 0;
        fixed (byte* p = chunk)
        fixed (byte* n = name)
        fixed (byte* m = modeZ)
        {
            byte empty = 0;
            return luaL_loadbufferx(L, p == null ? &empty : p, (nuint)chunk.Length, n, m);
        }
    }

    public static int luaL_loadstring(IntPtr L, string source, string? chunkName = null)
    {
        return luaL_loadbuffer(L, Encoding.UTF8.GetBytes(source), chunkName ?? source);
    }

    public static void luaL_traceback(IntPtr L, IntPtr L1, string? msg, int level)
    {
        if (msg is null)
        {
            luaL_traceback(L, L1, (byte*)null, level);
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(msg + "\0");
        fixed (byte* p = bytes)
        {
            luaL_traceback(L, L1, p, level);
        }
    }
}
