using static Platform.Scripting.Native.LuaNative;

namespace Platform.Scripting.Pb;

/// <summary>Lua type names for error texts, as Lua's own messages spell them.</summary>
internal static class PbLuaType
{
    static readonly string[] s_names = ["nil", "boolean", "userdata", "number", "string", "table", "function", "userdata", "thread"];

    public static string NameAt(IntPtr L, int index)
    {
        int type = lua_type(L, index);
        return (uint)type < (uint)s_names.Length ? s_names[type] : "no value";
    }
}
