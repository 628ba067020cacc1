using static Platform.Scripting.Native.LuaNative;

namespace Platform.Scripting;

// Tables the host makes for the scripts.
public sealed unsafe partial class LuaState
{
    /// <summary>A new empty script table, held by the returned reference.</summary>
    public LuaTable NewTable()
    {
        ThrowIfDisposed();
        var L = _current;
        lua_createtable(L, 0, 0);
        int reference = luaL_ref(L, LUA_REGISTRYINDEX);
        return new LuaTable(this, reference);
    }
}
