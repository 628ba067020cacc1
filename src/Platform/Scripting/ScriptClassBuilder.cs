using System.ComponentModel;
using static Platform.Scripting.Native.LuaNative;

namespace Platform.Scripting;

/// <summary>
/// For generated code: adds the members of one class to its tables. Host functions are
/// [UnmanagedCallersOnly] pointers that answer (nil, message) on failure; methods and static
/// methods are wrapped by the Lua-side raiser here, getters and setters are raised by the
/// __index/__newindex dispatch itself.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public sealed unsafe class ScriptClassBuilder
{
    readonly LuaState _state;
    readonly ClassRecord _record;
    bool _ended;

    internal ScriptClassBuilder(LuaState state, ClassRecord record)
    {
        _state = state;
        _record = record;
    }

    /// <summary>An instance method, called as obj:Name(...); self is at stack index 1.</summary>
    public void Method(string name, delegate* unmanaged[Cdecl]<IntPtr, int> function)
    {
        SetWrapped(_record.Methods, name, function);
    }

    /// <summary>An instance field or property; a null setter makes it read-only.</summary>
    public void Property(string name, delegate* unmanaged[Cdecl]<IntPtr, int> getter, delegate* unmanaged[Cdecl]<IntPtr, int> setter)
    {
        if (getter != null)
        {
            SetRaw(_record.Getters, name, getter);
        }
        if (setter != null)
        {
            SetRaw(_record.Setters, name, setter);
        }
    }

    /// <summary>A static method, called as Class.Name(...); its first argument is at stack index 1.</summary>
    public void StaticMethod(string name, delegate* unmanaged[Cdecl]<IntPtr, int> function)
    {
        SetWrapped(_record.ClassTable, name, function);
    }

    /// <summary>A static field or property of the class table.</summary>
    public void StaticProperty(string name, delegate* unmanaged[Cdecl]<IntPtr, int> getter, delegate* unmanaged[Cdecl]<IntPtr, int> setter)
    {
        if (getter != null)
        {
            SetRaw(_record.StaticGetters, name, getter);
        }
        if (setter != null)
        {
            SetRaw(_record.StaticSetters, name, setter);
        }
    }

    /// <summary>Class.New(...).</summary>
    public void Constructor(delegate* unmanaged[Cdecl]<IntPtr, int> function) => StaticMethod("New", function);

    /// <summary>An instance event: obj:AddName(fn) and obj:RemoveName(fn).</summary>
    public void Event(string name, delegate* unmanaged[Cdecl]<IntPtr, int> add, delegate* unmanaged[Cdecl]<IntPtr, int> remove)
    {
        Method("Add" + name, add);
        Method("Remove" + name, remove);
    }

    /// <summary>A static event: Class.AddName(fn) and Class.RemoveName(fn).</summary>
    public void StaticEvent(string name, delegate* unmanaged[Cdecl]<IntPtr, int> add, delegate* unmanaged[Cdecl]<IntPtr, int> remove)
    {
        StaticMethod("Add" + name, add);
        StaticMethod("Remove" + name, remove);
    }

    /// <summary>A nested enum, as a table of numbers in the class table.</summary>
    public void Enum(string name, string[] names, double[] values)
    {
        var L = _state.Handle;
        using var pause = CollectorPause.Begin(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _record.ClassTable);
        lua_pushstring(L, name);
        _state.PushEnumTable(L, names, values);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }

    /// <summary>tostring() of an instance (of this class or one derived from it) is its ToString text, with no type-name prefix.</summary>
    public void TextFromToString() => _record.TextFromToString = true;

    /// <summary>Places the class table at its script path; the class's instances are usable from here on.</summary>
    public void End()
    {
        if (_ended)
        {
            return;
        }
        _ended = true;
        _state.EndClass(_record);
    }

    void SetWrapped(int tableRef, string name, delegate* unmanaged[Cdecl]<IntPtr, int> function)
    {
        var L = _state.Handle;
        using var pause = CollectorPause.Begin(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, tableRef);
        lua_pushstring(L, name);
        _state.PushClosure(L, function);
        _state.CallRuntime(L, "wrap"u8, 1);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }

    void SetRaw(int tableRef, string name, delegate* unmanaged[Cdecl]<IntPtr, int> function)
    {
        var L = _state.Handle;
        using var pause = CollectorPause.Begin(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, tableRef);
        lua_pushstring(L, name);
        _state.PushClosure(L, function);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }
}
