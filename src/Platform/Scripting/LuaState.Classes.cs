using System.ComponentModel;
using System.Runtime.CompilerServices;
using static Platform.Scripting.Native.LuaNative;

namespace Platform.Scripting;

// Class registration. Per host type: a methods table, a getters table and a setters table (each
// chained to the base type's by an __index metatable, so inherited members resolve through the
// base's own registration), an instance metatable, and a class table at the script path holding
// the static members. Registration builds tables and closures, so each step runs with the
// collector paused (see CollectorGuard).
public sealed unsafe partial class LuaState
{
    readonly Dictionary<Type, ClassRecord> _records = new();
    readonly Dictionary<Type, ClassRecord> _resolved = new();
    ClassRecord _objectRecord = null!;
    int _gcRef = LUA_NOREF;
    int _eqRef = LUA_NOREF;
    int _toStringRef = LUA_NOREF;

    void InitClasses()
    {
        var L = _main;
        using var pause = CollectorPause.Begin(L);
        PushClosure(L, &MetaGc);
        _gcRef = luaL_ref(L, LUA_REGISTRYINDEX);
        PushClosure(L, &MetaEq);
        CallRuntime(L, "metamethod2"u8, 1);
        _eqRef = luaL_ref(L, LUA_REGISTRYINDEX);
        PushClosure(L, &MetaToString);
        CallRuntime(L, "metamethod1"u8, 1);
        _toStringRef = luaL_ref(L, LUA_REGISTRYINDEX);

        // Objects of types no registration covers still travel as handles, with no members.
        _objectRecord = GetOrCreateRecord(typeof(object));
        _objectRecord.Name = "object";
        BuildMetatable(L, _objectRecord);
        _objectRecord.Registered = true;
    }

    /// <summary>Registers the generated bindings of every loaded assembly (see <see cref="ScriptBindings"/>).</summary>
    public void RegisterAllClasses()
    {
        ThrowIfDisposed();
        ScriptBindings.RegisterAll(this);
    }

    /// <summary>For generated code: starts the registration of a class, struct or static class at a script path.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public ScriptClassBuilder BeginClass(Type type, string path, Type? baseType)
    {
        ThrowIfDisposed();
        var L = _current;
        using var pause = CollectorPause.Begin(L);
        var record = GetOrCreateRecord(type);
        record.Name = path;
        if (baseType is not null && record.Base is null)
        {
            var baseRecord = GetOrCreateRecord(baseType);
            record.Base = baseRecord;
            ChainTable(L, record.Methods, baseRecord.Methods);
            ChainTable(L, record.Getters, baseRecord.Getters);
            ChainTable(L, record.Setters, baseRecord.Setters);
            lua_rawgeti(L, LUA_REGISTRYINDEX, record.Links);
            PushUtf8(L, "base"u8);
            lua_rawgeti(L, LUA_REGISTRYINDEX, baseRecord.ClassTable);
            lua_rawset(L, -3);
            lua_pop(L, 1);
        }
        return new ScriptClassBuilder(this, record);
    }

    internal void EndClass(ClassRecord record)
    {
        var L = _current;
        using var pause = CollectorPause.Begin(L);
        BuildMetatable(L, record);
        PlaceAtPath(L, record.Name, record.ClassTable);
        record.Registered = true;
        _resolved.Clear();
    }

    /// <summary>For generated code: registers an enum as a table of numbers at a script path.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public void RegisterEnum(string path, string[] names, double[] values)
    {
        ThrowIfDisposed();
        var L = _current;
        using var pause = CollectorPause.Begin(L);
        PushEnumTable(L, names, values);
        int reference = luaL_ref(L, LUA_REGISTRYINDEX);
        try
        {
            PlaceAtPath(L, path, reference);
        }
        finally
        {
            luaL_unref(L, LUA_REGISTRYINDEX, reference);
        }
    }

    /// <summary>
    /// For generated code: registers a delegate type, so its handles can be called from scripts
    /// (<paramref name="invoker"/>), combined with <c>+</c> and <c>-</c>, and made from script
    /// functions (<paramref name="factory"/>).
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public void RegisterDelegate(Type type, string name, Func<LuaFunction, Delegate> factory, delegate* unmanaged[Cdecl]<IntPtr, int> invoker)
    {
        ThrowIfDisposed();
        var L = _current;
        using var pause = CollectorPause.Begin(L);
        var record = GetOrCreateRecord(type);
        record.Name = name;
        record.DelegateFactory = factory;
        BuildMetatable(L, record);
        lua_rawgeti(L, LUA_REGISTRYINDEX, record.Metatable);
        PushUtf8(L, "__call"u8);
        PushClosure(L, invoker);
        CallRuntime(L, "wrap"u8, 1);
        lua_rawset(L, -3);
        PushUtf8(L, "__add"u8);
        PushClosure(L, &MetaDelegateAdd);
        CallRuntime(L, "metamethod2"u8, 1);
        lua_rawset(L, -3);
        PushUtf8(L, "__sub"u8);
        PushClosure(L, &MetaDelegateSub);
        CallRuntime(L, "metamethod2"u8, 1);
        lua_rawset(L, -3);
        lua_pop(L, 1);
        record.Registered = true;
        _resolved.Clear();
    }

    internal void PushEnumTable(IntPtr L, string[] names, double[] values)
    {
        lua_createtable(L, 0, names.Length);
        for (int i = 0; i < names.Length; i++)
        {
            lua_pushstring(L, names[i]);
            lua_pushnumber(L, values[i]);
            lua_rawset(L, -3);
        }
    }

    /// <summary>The registered record whose metatable an object of this runtime type carries: its own, its nearest registered base's, or the plain object one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ClassRecord RecordFor(Type type)
    {
        if (_resolved.TryGetValue(type, out var record))
        {
            return record;
        }
        return ResolveRecord(type);
    }

    ClassRecord ResolveRecord(Type type)
    {
        ClassRecord? found = null;
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (_records.TryGetValue(t, out var r) && r.Registered)
            {
                found = r;
                break;
            }
        }
        found ??= _objectRecord;
        _resolved[type] = found;
        return found;
    }

    /// <summary>Whether tostring() shows an object of this type as its own ToString text (its class or a registered base says so).</summary>
    internal bool HasOwnText(Type type)
    {
        for (var r = RecordFor(type); r is not null; r = r.Base)
        {
            if (r.TextFromToString)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The script name of a type, as messages show it.</summary>
    internal string NameOf(Type type)
    {
        return _records.TryGetValue(type, out var r) && r.Registered ? r.Name : type.Name;
    }

    ClassRecord GetOrCreateRecord(Type type)
    {
        if (_records.TryGetValue(type, out var record))
        {
            return record;
        }
        var L = _current;
        record = new ClassRecord(type);
        lua_newtable(L);
        record.Methods = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_newtable(L);
        record.Getters = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_newtable(L);
        record.Setters = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_newtable(L);
        record.StaticGetters = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_newtable(L);
        record.StaticSetters = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_newtable(L);
        record.Links = luaL_ref(L, LUA_REGISTRYINDEX);

        lua_newtable(L);
        lua_createtable(L, 0, 2);
        PushUtf8(L, "__index"u8);
        lua_rawgeti(L, LUA_REGISTRYINDEX, record.StaticGetters);
        lua_rawgeti(L, LUA_REGISTRYINDEX, record.Links);
        CallRuntime(L, "staticindex"u8, 2);
        lua_rawset(L, -3);
        PushUtf8(L, "__newindex"u8);
        lua_rawgeti(L, LUA_REGISTRYINDEX, record.StaticSetters);
        CallRuntime(L, "staticnewindex"u8, 1);
        lua_rawset(L, -3);
        lua_setmetatable(L, -2);
        record.ClassTable = luaL_ref(L, LUA_REGISTRYINDEX);

        _records[type] = record;
        return record;
    }

    void BuildMetatable(IntPtr L, ClassRecord record)
    {
        if (record.Metatable == LUA_NOREF)
        {
            lua_createtable(L, 0, 8);
            record.Metatable = luaL_ref(L, LUA_REGISTRYINDEX);
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, record.Metatable);
        PushUtf8(L, "__index"u8);
        lua_rawgeti(L, LUA_REGISTRYINDEX, record.Methods);
        lua_rawgeti(L, LUA_REGISTRYINDEX, record.Getters);
        CallRuntime(L, "instanceindex"u8, 2);
        lua_rawset(L, -3);
        PushUtf8(L, "__newindex"u8);
        lua_rawgeti(L, LUA_REGISTRYINDEX, record.Setters);
        lua_pushstring(L, record.Name);
        CallRuntime(L, "instancenewindex"u8, 2);
        lua_rawset(L, -3);
        PushUtf8(L, "__gc"u8);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _gcRef);
        lua_rawset(L, -3);
        PushUtf8(L, "__eq"u8);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _eqRef);
        lua_rawset(L, -3);
        PushUtf8(L, "__tostring"u8);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _toStringRef);
        lua_rawset(L, -3);
        PushUtf8(L, "__name"u8);
        lua_pushstring(L, record.Name);
        lua_rawset(L, -3);
        // Scripts may not replace or read a handle's metatable.
        PushUtf8(L, "__metatable"u8);
        lua_pushstring(L, record.Name);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }

    static void ChainTable(IntPtr L, int table, int baseTable)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, table);
        lua_createtable(L, 0, 1);
        PushUtf8(L, "__index"u8);
        lua_rawgeti(L, LUA_REGISTRYINDEX, baseTable);
        lua_rawset(L, -3);
        lua_setmetatable(L, -2);
        lua_pop(L, 1);
    }

    /// <summary>
    /// Stores the referenced table at a dotted global path. A plain table already there (made as
    /// a namespace by a nested type registered first) hands its fields over.
    /// </summary>
    void PlaceAtPath(IntPtr L, string path, int tableRef)
    {
        int top = lua_gettop(L);
        try
        {
            int dot = path.LastIndexOf('.');
            PushNamespace(L, dot < 0 ? string.Empty : path.Substring(0, dot));
            string last = dot < 0 ? path : path.Substring(dot + 1);
            int parent = lua_gettop(L);
            lua_pushstring(L, last);
            lua_rawget(L, parent);
            lua_rawgeti(L, LUA_REGISTRYINDEX, tableRef);
            int table = lua_gettop(L);
            if (lua_type(L, table - 1) == LUA_TTABLE && lua_rawequal(L, table - 1, table) == 0)
            {
                lua_pushnil(L);
                while (lua_next(L, table - 1) != 0)
                {
                    lua_pushvalue(L, -2);
                    lua_insert(L, -2);
                    lua_rawset(L, table);
                }
            }
            lua_pushstring(L, last);
            lua_pushvalue(L, table);
            lua_rawset(L, parent);
        }
        finally
        {
            lua_settop(L, top);
        }
    }
}
