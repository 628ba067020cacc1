using Platform.Engine;
using static Platform.Scripting.Native.LuaNative;

namespace Platform.Scripting;

// Calls in by dotted name. The function is looked up at every call along a cached path of key
// strings, so a script that replaces LuaAPI.GameUpdate is called through its new function on the
// next frame. A missing function is logged once (a warning) and skipped; it is logged again only
// after it has been seen and gone missing anew, so a per-frame entry cannot flood the log.
public sealed unsafe partial class LuaState
{
    /// <summary>The log line for an entry function that is not defined.</summary>
    public const string MissingFunctionFormat = "Lua function {0} not exists";

    readonly Dictionary<string, CallPath> _paths = new(StringComparer.Ordinal);

    /// <summary>Starts a call of the global function at a dotted path ("LuaAPI.Tcp.OnSocket"); <see cref="LuaCall.Found"/> is false when it is missing.</summary>
    public LuaCall BeginCall(string dottedName)
    {
        ThrowIfDisposed();
        if (!_releasedRefs.IsEmpty)
        {
            DrainReleasedRefs();
        }
        if (!_paths.TryGetValue(dottedName, out var path))
        {
            path = CreatePath(dottedName);
        }
        var L = _current;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _handlerRef);
        if (!PushFunction(L, path.Keys))
        {
            lua_settop(L, top);
            if (!path.MissingReported)
            {
                path.MissingReported = true;
                EngineLog.Warning(string.Format(MissingFunctionFormat, dottedName));
            }
            return default;
        }
        path.MissingReported = false;
        return new LuaCall(this, L, top);
    }

    internal LuaCall BeginCall(LuaFunction function)
    {
        ThrowIfDisposed();
        var L = _current;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _handlerRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, function.Reference);
        return new LuaCall(this, L, top);
    }

    /// <summary>True when a function exists at the dotted path now.</summary>
    public bool HasFunction(string dottedName)
    {
        ThrowIfDisposed();
        if (!_paths.TryGetValue(dottedName, out var path))
        {
            path = CreatePath(dottedName);
        }
        var L = _current;
        int top = lua_gettop(L);
        bool found = PushFunction(L, path.Keys);
        lua_settop(L, top);
        return found;
    }

    /// <summary>A reference to the function at the dotted path as it is now, or null.</summary>
    public LuaFunction? GetFunction(string dottedName)
    {
        ThrowIfDisposed();
        if (!_paths.TryGetValue(dottedName, out var path))
        {
            path = CreatePath(dottedName);
        }
        var L = _current;
        int top = lua_gettop(L);
        try
        {
            return PushFunction(L, path.Keys) ? new LuaFunction(this, luaL_ref(L, LUA_REGISTRYINDEX)) : null;
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>Calls the function with no arguments; false when it is missing.</summary>
    public bool Call(string dottedName)
    {
        using var call = BeginCall(dottedName);
        if (!call.Found)
        {
            return false;
        }
        call.Invoke(0);
        return true;
    }

    public bool Call(string dottedName, double a)
    {
        using var call = BeginCall(dottedName);
        if (!call.Found)
        {
            return false;
        }
        lua_pushnumber(call.L, a);
        call.Invoke(0);
        return true;
    }

    /// <summary>The per-frame shape (<c>LuaAPI.GameUpdate(dt, udt)</c>): no allocation.</summary>
    public bool Call(string dottedName, double a, double b)
    {
        using var call = BeginCall(dottedName);
        if (!call.Found)
        {
            return false;
        }
        lua_pushnumber(call.L, a);
        lua_pushnumber(call.L, b);
        call.Invoke(0);
        return true;
    }

    public bool Call(string dottedName, string? a)
    {
        using var call = BeginCall(dottedName);
        if (!call.Found)
        {
            return false;
        }
        CollectorGuard.PushString(call.L, a);
        call.Invoke(0);
        return true;
    }

    /// <summary>A byte array as one Lua string (embedded zeros intact).</summary>
    public bool Call(string dottedName, ReadOnlySpan<byte> bytes)
    {
        using var call = BeginCall(dottedName);
        if (!call.Found)
        {
            return false;
        }
        CollectorGuard.PushBytes(call.L, bytes);
        call.Invoke(0);
        return true;
    }

    /// <summary>An id and a byte array as one Lua string (embedded zeros intact).</summary>
    public bool Call(string dottedName, string? id, ReadOnlySpan<byte> bytes)
    {
        using var call = BeginCall(dottedName);
        if (!call.Found)
        {
            return false;
        }
        CollectorGuard.PushString(call.L, id);
        CollectorGuard.PushBytes(call.L, bytes);
        call.Invoke(0);
        return true;
    }

    /// <summary>Two numbers and a byte array as one Lua string: a network packet's command, code and body.</summary>
    public bool Call(string dottedName, double a, double b, ReadOnlySpan<byte> bytes)
    {
        using var call = BeginCall(dottedName);
        if (!call.Found)
        {
            return false;
        }
        lua_pushnumber(call.L, a);
        lua_pushnumber(call.L, b);
        CollectorGuard.PushBytes(call.L, bytes);
        call.Invoke(0);
        return true;
    }

    /// <summary>Calls with any values (see <see cref="PushValue"/>) and answers all results, or null when the function is missing.</summary>
    public object?[]? Invoke(string dottedName, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        using var call = BeginCall(dottedName);
        if (!call.Found)
        {
            return null;
        }
        if (lua_checkstack(call.L, args.Length + 8) == 0)
        {
            throw new ArgumentException($"too many arguments ({args.Length}) for one script call", nameof(args));
        }
        for (int i = 0; i < args.Length; i++)
        {
            PushValue(call.L, args[i]);
        }
        return call.Results(call.Invoke());
    }

    CallPath CreatePath(string dottedName)
    {
        if (string.IsNullOrEmpty(dottedName))
        {
            throw new ArgumentException("A function name is needed.", nameof(dottedName));
        }
        var parts = dottedName.Split('.');
        var keys = new int[parts.Length];
        var L = _current;
        for (int i = 0; i < parts.Length; i++)
        {
            CollectorGuard.PushString(L, parts[i]);
            keys[i] = luaL_ref(L, LUA_REGISTRYINDEX);
        }
        var path = new CallPath(dottedName, keys);
        _paths[dottedName] = path;
        return path;
    }

    /// <summary>Pushes the function the keys lead to (raw reads from the globals); false, with one value pushed, when there is none.</summary>
    static bool PushFunction(IntPtr L, int[] keys)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, keys[0]);
        lua_rawget(L, LUA_GLOBALSINDEX);
        for (int i = 1; i < keys.Length; i++)
        {
            if (lua_type(L, -1) != LUA_TTABLE)
            {
                return false;
            }
            lua_rawgeti(L, LUA_REGISTRYINDEX, keys[i]);
            lua_rawget(L, -2);
            lua_remove(L, -2);
        }
        return lua_type(L, -1) == LUA_TFUNCTION;
    }
}
