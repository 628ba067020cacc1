using static Platform.Scripting.Native.LuaNative;

namespace Platform.Scripting;

/// <summary>A script table held by the host. Reads and writes are raw (no metamethods run).</summary>
public sealed class LuaTable : LuaRef
{
    internal LuaTable(LuaState state, int reference)
        : base(state, reference)
    {
    }

    public object? this[string key]
    {
        get
        {
            ThrowIfReleased();
            var L = State.Handle;
            lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
            CollectorGuard.PushString(L, key);
            lua_rawget(L, -2);
            var value = State.ToValue(L, -1);
            lua_pop(L, 2);
            return value;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            ThrowIfReleased();
            var L = State.Handle;
            lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
            CollectorGuard.PushString(L, key);
            State.PushValue(L, value);
            lua_rawset(L, -3);
            lua_pop(L, 1);
        }
    }

    /// <summary>The value at a 1-based list position.</summary>
    public object? this[int index]
    {
        get
        {
            ThrowIfReleased();
            var L = State.Handle;
            lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
            lua_rawgeti(L, -1, index);
            var value = State.ToValue(L, -1);
            lua_pop(L, 2);
            return value;
        }
        set
        {
            ThrowIfReleased();
            var L = State.Handle;
            lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
            State.PushValue(L, value);
            lua_rawseti(L, -2, index);
            lua_pop(L, 1);
        }
    }

    /// <summary>The length of the list part, as the # operator answers it.</summary>
    public int Length
    {
        get
        {
            ThrowIfReleased();
            var L = State.Handle;
            lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
            int n = (int)lua_objlen(L, -1);
            lua_pop(L, 1);
            return n;
        }
    }

    /// <summary>
    /// The pairs whose keys are texts or numbers (a number key as its invariant text), in the VM's
    /// order. Values come as <see cref="LuaState.ToValue"/> gives them: a table or function value is
    /// a new reference the caller disposes.
    /// </summary>
    public List<KeyValuePair<string, object?>> ToPairs()
    {
        ThrowIfReleased();
        var L = State.Handle;
        var pairs = new List<KeyValuePair<string, object?>>();
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
        lua_pushnil(L);
        while (lua_next(L, top + 1) != 0)
        {
            // The key stays untouched for lua_next: lua_tostring would turn a number key into a string in place.
            string? key = lua_type(L, -2) switch
            {
                LUA_TSTRING => lua_tostring(L, -2),
                LUA_TNUMBER => lua_tonumber(L, -2).ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => null,
            };
            if (key is not null)
            {
                pairs.Add(new KeyValuePair<string, object?>(key, State.ToValue(L, -1)));
            }
            lua_pop(L, 1);
        }
        lua_settop(L, top);
        return pairs;
    }

    /// <summary>The list part as values (1..Length).</summary>
    public object?[] ToArray()
    {
        int n = Length;
        var values = new object?[n];
        for (int i = 0; i < n; i++)
        {
            values[i] = this[i + 1];
        }
        return values;
    }
}
