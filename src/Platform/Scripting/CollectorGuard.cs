using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using Platform.Engine;
using static Platform.Scripting.Native.LuaNative;

namespace Platform.Scripting;

/// <summary>
/// Keeps the VM's collector from raising a script error into host code.
/// <para>
/// Why: every LuaJIT call that allocates (a string, table, userdata or closure push, a number
/// turned into a string, the end of a chunk load, a collection) may run a collector step, and a
/// step may run a script's finaliser (a <c>__gc</c>). LuaJIT raises a finaliser's error from the
/// allocation that started the step. Raised with a managed frame between it and the catching
/// protected call, the error cannot be unwound (LuaJIT's unwinder cannot walk .NET frames) and the
/// process ends. Wrapping host code in lua_cpcall does not help: the host frame is still between.
/// </para>
/// <para>
/// What must not change: host code never calls an allocating LuaJIT function while the collector
/// can step, unless the call is itself protected. Two ways are used:
/// <list type="bullet">
/// <item>Strings and byte arrays (the common pushes) are made inside a protected call of LuaJIT's own
/// <c>ffi.string(pointer, length)</c>: the allocation, its step and any finaliser error happen
/// under that call, with only LuaJIT frames between. About one protected call per string; the
/// collector keeps its normal pace.</item>
/// <item>Everything else (tables, userdata, closures, chunk loads, bulk builders such as "pb")
/// runs in a <see cref="CollectorPause"/>: the collector is stopped around it and restarted after.
/// Restarting makes the next allocation step, which by the rule above happens under protection;
/// what the pause allocated is then paid for by a protected step of that size, so a loop of
/// host-side allocations cannot starve the collector.</item>
/// </list>
/// Full collections the host asks for run as a protected <c>collectgarbage("collect")</c>.
/// A finaliser error caught on any of these ways is logged as a script error and the host goes on.
/// Pausing for every push was measured as the alternative: the forced step after each restart
/// costs about a microsecond per push, where the protected string push costs tens of nanoseconds.
/// </para>
/// The helpers live in every VM's registry under keys that are the same for every VM (addresses
/// of one native block), so static code such as the generated pushers and "pb" can reach them.
/// </summary>
internal static unsafe class CollectorGuard
{
    /// <summary>The log line's prefix for a finaliser error the host caught.</summary>
    public const string FinaliserErrorPrefix = "Script finaliser error: ";

    const int CollectAttempts = 16;

    const string InstallSource = """
        local ffi = require("ffi")
        local collect, tostring, type, rawget = collectgarbage, tostring, type, rawget
        local getmetatable = debug.getmetatable
        local function step(kb) collect("step", kb) end
        local function full() collect("collect") end
        local function text(v)
          local mt = getmetatable(v)
          if mt ~= nil and rawget(mt, "__tostring") ~= nil then
            local s = tostring(v)
            if type(s) == "string" then return s end
          end
          return nil
        end
        return ffi.string, step, full, text, ffi
        """;

    static readonly byte* s_keys = (byte*)NativeMemory.AllocZeroed(5);

    static void* StringKey => s_keys;

    static void* StepKey => s_keys + 1;

    static void* CollectKey => s_keys + 2;

    static void* TextKey => s_keys + 3;

    // The FFI module stays referenced even when scripts may not reach it: collecting it would free
    // the FFI's finaliser table while the VM still points at it.
    static void* FfiKey => s_keys + 4;

    /// <summary>Stores the helpers in a new VM's registry. Runs before any script, so nothing can fail here.</summary>
    public static void Install(IntPtr L)
    {
        int top = lua_gettop(L);
        var source = Encoding.UTF8.GetBytes(InstallSource);
        if (luaL_loadbuffer(L, source, "=collector") != LUA_OK || lua_pcall(L, 0, 5, 0) != LUA_OK)
        {
            string error = lua_tostring(L, -1) ?? "unknown error";
            lua_settop(L, top);
            throw new InvalidOperationException("The VM's collector guard could not be set up: " + error);
        }
        SetKey(L, FfiKey);
        SetKey(L, TextKey);
        SetKey(L, CollectKey);
        SetKey(L, StepKey);
        SetKey(L, StringKey);
        lua_settop(L, top);
    }

    static void SetKey(IntPtr L, void* key)
    {
        lua_pushlightuserdata(L, key);
        lua_insert(L, -2);
        lua_rawset(L, LUA_REGISTRYINDEX);
    }

    static bool PushHelper(IntPtr L, void* key)
    {
        lua_pushlightuserdata(L, key);
        lua_rawget(L, LUA_REGISTRYINDEX);
        if (lua_type(L, -1) == LUA_TFUNCTION)
        {
            return true;
        }
        lua_pop(L, 1);
        return false;
    }

    /// <summary>True while the collector may step (it is neither paused by the host nor stopped by a script).</summary>
    public static bool IsRunning(IntPtr L) => lua_gc_control(L, LUA_GCISRUNNING, 0) != 0;

    // ---- Strings ------------------------------------------------------------------------------

    /// <summary>Pushes bytes as one Lua string (embedded zeros intact). Never raises and never throws.</summary>
    public static void PushBytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
        {
            PushBytes(L, p, (nuint)bytes.Length);
        }
    }

    /// <summary>Pushes <paramref name="length"/> bytes at <paramref name="bytes"/> as one Lua string. Never raises and never throws.</summary>
    public static void PushBytes(IntPtr L, byte* bytes, nuint length)
    {
        byte empty = 0;
        byte* p = bytes == null ? &empty : bytes;
        if (!IsRunning(L))
        {
            lua_pushlstring(L, p, length);
            return;
        }
        if (CallDepth.TryEnter())
        {
            bool found = PushHelper(L, StringKey);
            if (found)
            {
                lua_pushlightuserdata(L, p);
                lua_pushnumber(L, length);
                int status = lua_pcall(L, 2, 1, 0);
                CallDepth.Exit();
                if (status == LUA_OK)
                {
                    return;
                }
                ReportError(L, status);
            }
            else
            {
                CallDepth.Exit();
            }
        }
        // Out of depth, no helper (a VM the binding layer did not build), or a finaliser failed on
        // the way: push with the collector paused, which cannot step.
        var pause = CollectorPause.Begin(L);
        lua_pushlstring(L, p, length);
        pause.End();
    }

    /// <summary>Pushes a string as UTF-8; null pushes nil. Never raises and never throws.</summary>
    public static void PushString(IntPtr L, string? value)
    {
        if (value is null)
        {
            lua_pushnil(L);
            return;
        }
        int max = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (max <= 512)
        {
            byte* buffer = stackalloc byte[max];
            int n = Encoding.UTF8.GetBytes(value, new Span<byte>(buffer, max));
            PushBytes(L, buffer, (nuint)n);
            return;
        }
        int exact = Encoding.UTF8.GetByteCount(value);
        byte[] rented = ArrayPool<byte>.Shared.Rent(exact);
        try
        {
            int n = Encoding.UTF8.GetBytes(value, rented);
            PushBytes(L, rented.AsSpan(0, n));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    // ---- Collections --------------------------------------------------------------------------

    /// <summary>
    /// A full collection, protected. A finaliser error stops the collection where it is raised: it
    /// is logged and the collection starts again, <see cref="CollectAttempts"/> times at most (each
    /// try is a whole cycle; finalisers still waiting after that run in later steps).
    /// </summary>
    public static void Collect(IntPtr L)
    {
        for (int attempt = 0; attempt < CollectAttempts; attempt++)
        {
            if (!CallDepth.TryEnter())
            {
                return;
            }
            if (!PushHelper(L, CollectKey))
            {
                CallDepth.Exit();
                return;
            }
            int status = lua_pcall(L, 0, 0, 0);
            CallDepth.Exit();
            if (status == LUA_OK)
            {
                return;
            }
            ReportError(L, status);
        }
    }

    /// <summary>A protected collector step worth <paramref name="kilobytes"/> KiB of allocation.</summary>
    internal static void Step(IntPtr L, int kilobytes)
    {
        if (!CallDepth.TryEnter())
        {
            return;
        }
        if (!PushHelper(L, StepKey))
        {
            CallDepth.Exit();
            return;
        }
        lua_pushnumber(L, kilobytes);
        int status = lua_pcall(L, 1, 0, 0);
        CallDepth.Exit();
        if (status != LUA_OK)
        {
            ReportError(L, status);
        }
    }

    // ---- Error values -------------------------------------------------------------------------

    /// <summary>
    /// The text of a script value as an error message: strings as they are, numbers as Lua writes
    /// them, anything with a <c>__tostring</c> through it (called protected), else null.
    /// </summary>
    public static string? TextOf(IntPtr L, int idx)
    {
        int type = lua_type(L, idx);
        if (type == LUA_TSTRING)
        {
            return lua_tostring(L, idx);
        }
        if (type == LUA_TNUMBER)
        {
            return LuaNumberText.Format(lua_tonumber(L, idx));
        }
        if (type != LUA_TTABLE && type != LUA_TUSERDATA)
        {
            return null;
        }
        int abs = idx < 0 && idx > LUA_REGISTRYINDEX ? lua_gettop(L) + idx + 1 : idx;
        if (!CallDepth.TryEnter())
        {
            return null;
        }
        if (!PushHelper(L, TextKey))
        {
            CallDepth.Exit();
            return null;
        }
        lua_pushvalue(L, abs);
        int status = lua_pcall(L, 1, 1, 0);
        CallDepth.Exit();
        string? text = status == LUA_OK && lua_type(L, -1) == LUA_TSTRING ? lua_tostring(L, -1) : null;
        lua_pop(L, 1);
        return text;
    }

    /// <summary>Logs the error a protected helper call left on top (a finaliser's, as a rule) and pops it.</summary>
    static void ReportError(IntPtr L, int status)
    {
        string message = status == LUA_ERRMEM ? "not enough memory" : TextOf(L, -1) ?? $"(error object is a {LuaState.TypeName(lua_type(L, -1))} value)";
        lua_pop(L, 1);
        try
        {
            EngineLog.Write(FinaliserErrorPrefix + message, string.Empty, LogType.Error);
        }
        catch (Exception)
        {
            // The log must not take the VM down with it.
        }
    }
}
