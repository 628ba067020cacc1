using static Platform.Scripting.Native.LuaNative;

namespace Platform.Scripting;

/// <summary>
/// What one VM knows of one host type: registry references to its member tables, its class table
/// and, once registered, the metatable its instances carry. Created on first mention (a derived
/// class may be registered before its base), filled when the type's own registration runs.
/// </summary>
internal sealed class ClassRecord
{
    public ClassRecord(Type type)
    {
        Type = type;
        Name = type.Name;
    }

    public Type Type { get; }

    /// <summary>The script path ("Norvale.TCP.TcpClient").</summary>
    public string Name { get; set; }

    public bool Registered { get; set; }

    public ClassRecord? Base { get; set; }

    public int Methods { get; set; } = LUA_NOREF;

    public int Getters { get; set; } = LUA_NOREF;

    public int Setters { get; set; } = LUA_NOREF;

    public int ClassTable { get; set; } = LUA_NOREF;

    public int StaticGetters { get; set; } = LUA_NOREF;

    public int StaticSetters { get; set; } = LUA_NOREF;

    /// <summary>A table whose "base" field is the base class table, read by the class table's __index.</summary>
    public int Links { get; set; } = LUA_NOREF;

    public int Metatable { get; set; } = LUA_NOREF;

    /// <summary>The class has a text of its own (overrides ToString), which tostring() shows as it is.</summary>
    public bool TextFromToString { get; set; }

    /// <summary>Builds a delegate of this (delegate) type over a script function; null for other types.</summary>
    public Func<LuaFunction, Delegate>? DelegateFactory { get; set; }
}
